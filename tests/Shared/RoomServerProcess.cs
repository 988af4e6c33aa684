using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wobblepot.Tests.Shared;

/// <summary>
/// The real room server as a child process on a loopback port the system chose. Disposing it
/// stops it (SIGTERM, then a kill if it lingers) and waits for it to end.
/// </summary>
public sealed partial class RoomServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private RoomServerProcess(Process process) => _process = process;

    public int Port { get; private set; }

    /// <summary>Everything the server wrote so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public static RoomServerProcess Start(params string[] extraArgs) => StartOn("127.0.0.1", extraArgs);

    /// <summary>
    /// A server on a port given, as one that comes back after a stop would be (the port of the one
    /// before it). The port was free a moment ago; something else on the machine may have taken it
    /// meanwhile, so a few tries are made, a moment apart.
    /// </summary>
    public static RoomServerProcess StartOnPort(int port, params string[] extraArgs)
    {
        var args = new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1" }.Concat(extraArgs).ToArray();
        for (var attempt = 1; ; attempt++)
        {
            try { return Launch(null, args); }
            catch (Exception) when (attempt < 8) { Thread.Sleep(500); }
        }
    }

    /// <param name="bind">The loopback address to listen on: "127.0.0.1" or "::1".</param>
    public static RoomServerProcess StartOn(string bind, params string[] extraArgs) =>
        Launch(null, new[] { "--port", "0", "--bind", bind }.Concat(extraArgs));

    /// <summary>
    /// Starts the server with exactly these arguments (they must make it listen on loopback) and
    /// these variables added to its environment, and waits for it to say where it listens.
    /// </summary>
    /// <param name="program">A server executable (an unpacked download's), or null for the build's.</param>
    public static RoomServerProcess Launch(string? program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = StartInfo(program, args, environment);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        var server = new RoomServerProcess(process);
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (server._lines) server._lines.Add(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (server._lines) server._lines.Add(e.Data); };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server ended before it listened."));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!listening.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The server did not report its port within 30 s.");
            server.Port = listening.Task.Result;
        }
        catch (Exception e)
        {
            server.Dispose();
            throw new InvalidOperationException($"The room server did not start: {e.GetBaseException().Message}\n{string.Join("\n", server.Lines)}", e);
        }
        return server;
    }

    /// <summary>
    /// Waits for a line containing <paramref name="text"/> (the lines come through a pipe, a moment after
    /// what they tell), up to <paramref name="within"/>, 30 s when not given; true when it came.
    /// </summary>
    public bool WaitForLine(string text, TimeSpan? within = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (within ?? TimeSpan.FromSeconds(30)))
        {
            if (Lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited) break;
            Thread.Sleep(10);
        }
        return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>SIGUSR1: the server drains (no new rooms, the running ones play to their end, then it stops).</summary>
    public void Drain()
    {
        if (!_process.HasExited && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) _ = Signal(_process.Id, 10);
    }

    /// <summary>Asks the server to close as Ctrl+C or a service manager would; true when it ended by itself in time.</summary>
    public bool Stop(TimeSpan wait)
    {
        if (_process.HasExited) return true;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _ = Signal(_process.Id, 15);
        if (!_process.WaitForExit(wait)) return false;
        // The timed wait does not wait for the last output lines; this one does, now that it has ended.
        _process.WaitForExit();
        return true;
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Ends the server at once, as a crash or kill -9 would: it tells nobody.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    /// <summary>The server's resident memory now, in bytes.</summary>
    public long MemoryBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    public void Dispose()
    {
        if (!Stop(TimeSpan.FromSeconds(10)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    /// <summary>Runs the build's server until it ends by itself (a bad option, say); its exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) RunToExit(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Process.Start(StartInfo(null, args, environment)) ?? throw new InvalidOperationException("The server did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException("The server ran on; it was expected to end by itself.");
        }
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }

    private static ProcessStartInfo StartInfo(string? program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(program ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (program is null) start.ArgumentList.Add(ServerDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return start;
    }

    private static string ServerDll()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Wobblepot.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Server", "bin", configuration, "net10.0", "Wobblepot.Server.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("Build the server first.", dll);
        }
        throw new DirectoryNotFoundException("The repository root was not found above the test folder.");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);

    [GeneratedRegex(@"listening on UDP (?:127\.0\.0\.1|::1):(\d+)")]
    private static partial Regex Listening();
}
