/*
 * Starts the server process from its command line and turns mistakes in the options into messages
 * and an exit code. Main merges the arguments with the settings file and environment variables,
 * parses the result, then checks the values that parsing alone does not judge before it builds a
 * ServerOptions. It ties Ctrl+C and SIGTERM to one stop token, and SIGUSR1 and the drain file to
 * one drain event, and hands both to RoomServer.Run, which blocks until the server ends. The
 * checks must come first, because RoomServer relies on them, for instance for a cluster secret
 * whenever Redis is set.
 */
using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Server;

public static class Program
{
    /// <summary>
    /// Exit codes: 2 when the options are refused, 0 after --version, and otherwise what
    /// RoomServer.Run returns (0 after a stop or drain, 1 when it could not start).
    /// </summary>
    public static int Main(string[] args)
    {
        var port = new Option<int>("--port") { Description = "UDP port to listen on (0 lets the system choose).", DefaultValueFactory = _ => GameWire.DefaultPort };
        var bind = new Option<string>("--bind") { Description = "Address to listen on.", DefaultValueFactory = _ => "0.0.0.0" };
        var maxPlayers = new Option<int>("--max-players-per-room") { Description = "Most players in any room.", DefaultValueFactory = _ => RoomRules.DefaultMaxPlayersPerRoom };
        var perAddress = new Option<int>("--max-connections-per-address") { Description = "Most connections from one address.", DefaultValueFactory = _ => RoomRules.DefaultMaxConnectionsPerAddress };
        var log = new Option<string?>("--log") { Description = "Also write the log lines to this file.", HelpName = "FILE" };
        var metrics = new Option<double>("--metrics-interval") { Description = "Seconds between metrics lines.", DefaultValueFactory = _ => 10 };
        var redis = new Option<string?>("--redis")
        {
            Description = "Share one lobby with other server nodes through Redis: HOST:PORT, or a StackExchange.Redis configuration string (\"host:6380,user=u,password=p,ssl=true\", several endpoints, serviceName=... for Sentinel).",
            HelpName = "CONFIGURATION",
        };
        var redisCa = new Option<string?>("--redis-ca-file") { Description = "With --redis and ssl=true: trust Redis's certificate when this CA (PEM or DER file) issued it, as for a private CA.", HelpName = "FILE" };
        var drainFile = new Option<string?>("--drain-file") { Description = "Drain (as SIGUSR1 does) once this file is written after the start: `touch FILE`.", HelpName = "FILE" };
        var secretFile = new Option<string?>("--cluster-secret-file") { Description = "File holding the service's shared secret (16 bytes or more; with --redis): nodes follow only addresses signed with it.", HelpName = "FILE" };
        var metricsPort = new Option<int?>("--metrics-port") { Description = "Serve metrics in the Prometheus text format on this TCP port, at /metrics.", HelpName = "PORT" };
        var metricsBind = new Option<string>("--metrics-bind") { Description = "Address the metrics endpoint listens on.", DefaultValueFactory = _ => "127.0.0.1" };
        var publicAddress = new Option<string?>("--public-address") { Description = "HOST:PORT that players are sent to for this node's rooms (with --redis).", HelpName = "HOST:PORT" };
        var node = new Option<string?>("--node") { Description = "This node's name, unique among the nodes (with --redis; default: host name and port).", HelpName = "NAME" };
        var config = new Option<string?>(ServerSettingSources.ConfigOption) { Description = $"Read options left off the command line from this file of 'name = value' lines (also {ServerSettingSources.EnvironmentPrefix}NAME variables).", HelpName = "FILE" };
        var root = new RootCommand("Wobblepot room server: rooms of up to six players over UDP.") { port, bind, maxPlayers, perAddress, log, metrics, redis, redisCa, drainFile, secretFile, metricsPort, metricsBind, publicAddress, node, config };

        // Looked for in the raw arguments, ahead of merging and parsing, so a broken settings file
        // or a bad option can't keep the version from being printed.
        if (args.Contains("--version"))
        {
            Console.Out.WriteLine(ServerVersion.Line);
            return 0;
        }
        var sourceErrors = new List<string>();
        var merged = ServerSettingSources.Merge(root, args, ServerSettingSources.ProcessEnvironment(), sourceErrors);
        // From here on args means the merged list, so the parse and the help check below both see
        // the options added from the other sources.
        args = merged.Args;
        var parsed = root.Parse(args);
        // Errors from the sources and from the parser are printed together, and nothing below runs
        // on a half-parsed command line.
        if (parsed.Errors.Count > 0 || sourceErrors.Count > 0)
        {
            foreach (var e in sourceErrors.Concat(parsed.Errors.Select(e => merged.Explain(e.Message)))) Console.Error.WriteLine(e);
            return 2;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke();

        // Problems are collected rather than returned one by one, so a single start shows the
        // operator everything there is to correct.
        var errors = new List<string>();
        // 0 is allowed here because the system then picks a free port; --metrics-port below starts
        // at 1 instead.
        if (parsed.GetValue(port) is < 0 or > 65535) errors.Add("--port expects 0 to 65535.");
        if (!IPAddress.TryParse(parsed.GetValue(bind), out var address)) errors.Add($"--bind expects an IP address; got '{parsed.GetValue(bind)}'.");
        if (parsed.GetValue(maxPlayers) is < 1 or > 1000) errors.Add("--max-players-per-room expects 1 to 1000.");
        if (parsed.GetValue(perAddress) < 1) errors.Add("--max-connections-per-address expects 1 or more.");
        // Written as "is not" a range so that NaN is refused too: a comparison with NaN is false,
        // so a test for "0 or less, or above 3600" would let it through.
        if (parsed.GetValue(metrics) is not (> 0 and <= 3600)) errors.Add("--metrics-interval expects seconds above 0, at most 3600.");
        var redisAt = parsed.GetValue(redis);
        if (redisAt is not null && !IsRedisConfiguration(redisAt)) errors.Add("--redis expects HOST:PORT or a StackExchange.Redis configuration string.");
        // The branches below keep a pairing: when no error is recorded, the secret is set exactly
        // when --redis is. RoomServer.OpenDirectory depends on it.
        byte[]? secret = null;
        if (parsed.GetValue(secretFile) is { } secretPath)
        {
            if (redisAt is null) errors.Add("--cluster-secret-file goes with --redis.");
            else if (ReadSecret(secretPath, out var why) is { } read) secret = read;
            else errors.Add(why);
        }
        else if (redisAt is not null) errors.Add("--redis needs --cluster-secret-file: the nodes of one service share a secret, and a node follows no address it did not sign.");
        var caFile = parsed.GetValue(redisCa);
        if (caFile is not null && redisAt is null) errors.Add("--redis-ca-file goes with --redis.");
        else if (caFile is not null && !File.Exists(caFile)) errors.Add($"--redis-ca-file: no file '{caFile}'.");
        var drainAt = parsed.GetValue(drainFile);
        if (drainAt is not null && !DrainFile.IsUsable(drainAt, out var drainProblem)) errors.Add(drainProblem);
        // Without the option the value is null, which matches neither bound, so leaving the
        // endpoint off is no error.
        if (parsed.GetValue(metricsPort) is < 1 or > 65535) errors.Add("--metrics-port expects 1 to 65535.");
        if (!IPAddress.TryParse(parsed.GetValue(metricsBind), out _)) errors.Add($"--metrics-bind expects an IP address; got '{parsed.GetValue(metricsBind)}'.");
        var publicAt = parsed.GetValue(publicAddress);
        if (publicAt is not null && !HostPort.TryParse(publicAt, null, out _, out var publicProblem))
            errors.Add($"--public-address expects HOST:PORT (an IPv6 address in brackets); got '{publicAt}': {publicProblem}.");
        if (redisAt is null && (publicAt is not null || parsed.GetValue(node) is not null)) errors.Add("--public-address and --node go with --redis.");
        var nodeName = parsed.GetValue(node);
        // Only a name given by the operator is checked here; the default one is put together later
        // in RoomServer, once the port is known.
        if (nodeName is not null && (nodeName.Length is 0 or > 64 || nodeName.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))))
            errors.Add("--node expects a name of 1 to 64 characters without spaces.");
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            return 2;
        }

        // Reached only with an empty error list, so the address was parsed and can't be null here.
        var options = new ServerOptions
        {
            Port = parsed.GetValue(port),
            Bind = address!,
            MaxPlayersPerRoom = parsed.GetValue(maxPlayers),
            MaxConnectionsPerAddress = parsed.GetValue(perAddress),
            LogFile = parsed.GetValue(log),
            MetricsInterval = parsed.GetValue(metrics),
            Redis = redisAt,
            RedisCaFile = caFile,
            ClusterSecret = secret,
            MetricsPort = parsed.GetValue(metricsPort),
            MetricsBind = parsed.GetValue(metricsBind)!,
            PublicAddress = publicAt,
            NodeName = nodeName,
        };

        // The using declarations from here on are disposed in reverse order when Main returns: the
        // log first, then the drain file's watcher, the signal registrations and the events they
        // set.
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true; // close cleanly instead of dying
            stop.Cancel();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Without this the runtime would go on to end the process on SIGTERM, and the loop
            // would have no chance to tell its clients.
            context.Cancel = true;
            stop.Cancel();
        });
        // SIGUSR1: drain (no new rooms, the running ones play to their end, then stop), for an update.
        using var drain = new ManualResetEventSlim(false);
        // Raw signal numbers are not supported on Windows, so no registration is made there; a
        // using declaration accepts null and disposes nothing.
        using var usr1 = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create((PosixSignal)Sigusr1, context =>
        {
            context.Cancel = true;
            drain.Set();
        });
        // Or a file touched after the start, where no signal can be sent.
        using var drainWatch = drainAt is null ? null : new DrainFile(drainAt, drain.Set);
        // Created only after every check has passed, so refused options never open the log file.
        using var serverLog = new ServerLog(Console.Out, options.LogFile);
        // Blocks this thread for the server's whole life. The stop token ends the loop at its next
        // pass, while the drain handle lets the rooms finish first.
        return new RoomServer(options, serverLog).Run(stop.Token, drain.WaitHandle);
    }

    // The signal's number on Linux; .NET takes raw numbers for signals it has no name for.
    private const int Sigusr1 = 10;

    private static bool IsRedisConfiguration(string text) => Network.Redis.RedisRoomDirectory.IsConfiguration(text);

    // The secret is the file's bytes without surrounding white space; it never appears in a log line or on the command line.
    private static byte[]? ReadSecret(string path, out string why)
    {
        why = "";
        try
        {
            // The length is counted in UTF-8 bytes after trimming, not in characters. The 64 hex
            // digits and newline that openssl rand -hex 32 writes give 64 bytes, and a copy
            // without the newline gives the same secret, so the nodes still agree.
            var bytes = System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(path).Trim());
            if (bytes.Length >= 16) return bytes;
            why = $"--cluster-secret-file: '{path}' holds fewer than 16 bytes; use a long random secret (e.g. openssl rand -hex 32).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"--cluster-secret-file: cannot read '{path}': {e.Message}";
        }
        // Null means refused, and the reason is then in why; the caller adds it to its error list.
        return null;
    }
}
