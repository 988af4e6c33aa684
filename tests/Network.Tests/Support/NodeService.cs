using System.Globalization;
using Wobblepot.Network.Udp;

namespace Wobblepot.Network.Tests.Support;

/// <summary>
/// A service of real server processes on loopback sharing one lobby through a Redis of its own,
/// and headless game clients that talk to it over real UDP. Everything it starts, it stops.
/// </summary>
public sealed class NodeService : IDisposable
{
    public const string Version = "v0.0.1";
    private readonly Dictionary<string, (LocalProcess Process, int Port)> _nodes = new(StringComparer.Ordinal);
    private readonly List<NetClient> _clients = new();

    public NodeService(params string[] nodes)
    {
        Redis = new LocalRedis();
        SecretFile = Path.Combine(Path.GetTempPath(), $"wobblepot-secret-{Guid.NewGuid():N}");
        File.WriteAllText(SecretFile, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        try
        {
            foreach (var n in nodes) StartNode(n);
            foreach (var n in nodes) WaitUntilReady(n);
        }
        catch
        {
            // Nobody disposes a service that never finished starting: the nodes and Redis it did start stop here.
            Dispose();
            throw;
        }
    }

    /// <summary>The file holding the service's shared secret.</summary>
    public string SecretFile { get; }

    /// <summary>Waits until <paramref name="node"/> takes new rooms (a Redis that has just started holds them back a few seconds).</summary>
    public void WaitUntilReady(string node)
    {
        if (!ProcessOf(node).WaitForLine("room directory: ready for new rooms", TimeSpan.FromSeconds(15)))
            throw new InvalidOperationException($"node {node} never became ready: {string.Join(" | ", ProcessOf(node).Lines)}");
    }

    public LocalRedis Redis { get; }

    public int PortOf(string node) => _nodes[node].Port;
    public LocalProcess ProcessOf(string node) => _nodes[node].Process;

    /// <summary>Starts a node process; it has registered when this returns. A node of that name started before is stopped first.</summary>
    public void StartNode(string name, params string[] extra) => StartNodeOn(name, Redis.Endpoint, extra);

    /// <summary>As <see cref="StartNode"/>, with its own Redis configuration string.</summary>
    public void StartNodeOn(string name, string redisConfiguration, params string[] extra)
    {
        if (_nodes.Remove(name, out var old)) old.Process.Dispose();
        var (process, port) = Launch(name, redisConfiguration, extra);
        _nodes[name] = (process, port);
        if (!process.WaitForLine("room directory: registered", TimeSpan.FromSeconds(20)))
            throw new InvalidOperationException($"node {name} did not start: {string.Join(" | ", process.Lines)}");
    }

    /// <summary>
    /// Kills <paramref name="node"/> (kill -9) and keeps its port, unanswered, until the result is disposed:
    /// the players' packets go nowhere, as to a machine that died. Freed, the port could go to any program
    /// beside the test that asks the system for one (a game's client among them), whose network library
    /// would answer that it knows no such peer and cut the players off at once instead of by their timeout.
    /// </summary>
    public IDisposable KillKeepingItsPort(string node)
    {
        ProcessOf(node).Kill();
        return new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, PortOf(node)));
    }

    /// <summary>A second process under <paramref name="name"/>, not kept by the service: the caller disposes it.</summary>
    public LocalProcess StartTwin(string name) => Launch(name, Redis.Endpoint, Array.Empty<string>()).Process;

    /// <summary>
    /// Starts a node on a port the system picks (a port found free and handed over later can be taken
    /// meanwhile by a test running beside this one) and reads the port from the line that says where it listens.
    /// </summary>
    private (LocalProcess Process, int Port) Launch(string name, string redisConfiguration, IEnumerable<string> extra)
    {
        var server = Path.Combine(LocalProcess.RepositoryRoot(), "src", "Server", "bin", BuildConfiguration, "net10.0", "Wobblepot.Server.dll");
        var process = new LocalProcess("dotnet", new[]
        {
            server, "--port", "0", "--bind", "127.0.0.1",
            "--redis", redisConfiguration, "--cluster-secret-file", SecretFile, "--node", name, "--metrics-interval", "1",
        }.Concat(extra));
        if (!process.WaitForLine("listening on UDP 127.0.0.1:", TimeSpan.FromSeconds(30)))
        {
            var lines = string.Join(" | ", process.Lines);
            process.Dispose();
            throw new InvalidOperationException($"node {name} did not say where it listens: {lines}");
        }
        var listening = process.Lines.First(l => l.Contains("listening on UDP 127.0.0.1:", StringComparison.Ordinal));
        var port = int.Parse(System.Text.RegularExpressions.Regex.Match(listening, @"listening on UDP 127\.0\.0\.1:(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        return (process, port);
    }

    /// <summary>Every "longest pass" a node's metrics lines reported, in milliseconds, from line <paramref name="from"/> on.</summary>
    public double[] LongestPasses(string node, int from = 0) => ProcessOf(node).Lines.Skip(from)
        .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"longest pass ([0-9.]+) ms"))
        .Where(m => m.Success).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A headless client connected to <paramref name="node"/> and in its lobby.</summary>
    public NetClient Client(string name, string node)
    {
        var c = NetClient.Create();
        c.Rooms.Transport = new UdpRoomTransport("127.0.0.1", PortOf(node));
        c.Rooms.PlayerName = name;
        // Must come before the wait below, which steps only the clients in this list.
        _clients.Add(c);
        c.Rooms.Connect(Version);
        StepUntil(() => c.Rooms.InLobby, $"{name} to reach the lobby of node {node}");
        return c;
    }

    /// <summary>A host who made <paramref name="room"/> on <paramref name="node"/> and a guest who joined it there.</summary>
    public (NetClient Host, NetClient Guest) RoomOfTwo(string room, string node)
    {
        var host = Client("host", node);
        host.Rooms.CreateRoom(room, new RoomOptions { MaxPlayers = 6 });
        StepUntil(() => host.Rooms.InRoom, "the room");
        var guest = Client("guest", node);
        guest.Rooms.JoinRoom(room);
        StepUntil(() => guest.Rooms.InRoom, "the guest in the room");
        return (host, guest);
    }

    /// <summary>Steps every client, letting real time pass, until <paramref name="condition"/> holds; fails after fifteen seconds.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 15)
    {
        if (!TryStepUntil(condition, seconds))
            throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}.\n" + string.Join("\n", _nodes.Select(n =>
                $"node {n.Key}{(n.Value.Process.HasExited ? " (exited)" : "")}: {string.Join(" | ", n.Value.Process.Lines.Where(l => !l.Contains(" metrics: ", StringComparison.Ordinal)).TakeLast(12))}")));
    }

    private readonly Dictionary<NetClient, DateTime> _retrying = new();

    /// <summary>From now on <paramref name="c"/> connects again whenever it is cut off, twice a second at most, as the lobby does.</summary>
    public void RetriesLikeTheLobby(NetClient c) => _retrying[c] = DateTime.MinValue;

    public bool TryStepUntil(Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            foreach (var c in _retrying.Keys.ToArray())
            {
                if (c.Rooms.State != ConnectionState.Disconnected || DateTime.UtcNow < _retrying[c]) continue;
                _retrying[c] = DateTime.UtcNow.AddSeconds(0.5);
                c.Rooms.Connect(Version);
            }
            foreach (var c in _clients) c.Step();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    private static string BuildConfiguration =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    public void Dispose()
    {
        foreach (var c in _clients) c.Rooms.Disconnect();
        foreach (var (process, _) in _nodes.Values) process.Dispose();
        Redis.Dispose();
        File.Delete(SecretFile);
    }
}
