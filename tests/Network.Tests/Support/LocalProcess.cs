using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wobblepot.Network.Tests.Support;

/// <summary>A program a test starts on this machine, its output kept, killed when the test is done.</summary>
public sealed class LocalProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public LocalProcess(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>Waits until a line containing <paramref name="text"/> is printed; false when the time runs out or the process ends first.</summary>
    public bool WaitForLine(string text, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            if (Lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited) return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal (SIGSTOP 19, SIGCONT 18, SIGUSR1 10, SIGTERM 15 on Linux).</summary>
    public void Signal(int signal)
    {
        if (!_process.HasExited && Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill -{signal} {_process.Id} failed");
    }

    public const int SigStop = 19, SigCont = 18, SigUsr1 = 10, SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Waits for the process to end by itself; false when it is still running after <paramref name="within"/>.</summary>
    public bool WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within)) return false;
        // The timed wait does not wait for the last lines of output; this one does, now that it has ended.
        _process.WaitForExit();
        return true;
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>kill -9: no clean-up of any kind.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>A TCP port nobody listens on now on loopback.</summary>
    public static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>The repository's root, found from the test assembly's folder.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Wobblepot.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Wobblepot.slnx) was not found above the tests.");
    }
}

/// <summary>A Redis server of the test's own on a free loopback port, nothing kept on disk.</summary>
public sealed class LocalRedis : IDisposable
{
    private LocalProcess? _process;

    private readonly string? _password;
    private readonly TestCertificates? _tls;

    /// <param name="password">Set: clients must give it (the server's requirepass).</param>
    /// <param name="tls">Set: the server speaks only TLS, with this certificate (clients show none).</param>
    public LocalRedis(string? password = null, TestCertificates? tls = null)
    {
        _password = password;
        _tls = tls;
        Port = LocalProcess.FreeTcpPort();
        Start();
    }

    public int Port { get; }
    public string Endpoint => $"127.0.0.1:{Port}";

    public void Start()
    {
        _process?.Dispose();
        try
        {
            var port = Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var listen = _tls is null
                ? new[] { "--port", port }
                : new[] { "--port", "0", "--tls-port", port, "--tls-cert-file", _tls.ServerCertificate, "--tls-key-file", _tls.ServerKey,
                    "--tls-ca-cert-file", _tls.Authority, "--tls-auth-clients", "no" };
            _process = new LocalProcess("redis-server", listen.Concat(new[]
            {
                "--bind", "127.0.0.1",
                "--save", "", "--appendonly", "no", "--protected-mode", "yes", "--daemonize", "no", "--loglevel", "warning",
            }).Concat(_password is null ? Array.Empty<string>() : new[] { "--requirepass", _password }));
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need redis-server (apt-get install redis-server; ./test.sh installs it).", e);
        }
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        var lines = string.Join(" | ", _process.Lines);
        Stop(); // nobody disposes a server that never came up
        throw new InvalidOperationException($"redis-server did not come up on port {Port}: {lines}");
    }

    /// <summary>SIGSTOP: the server hangs with its sockets open, as a stuck Redis does.</summary>
    public void Pause() => _process?.Signal(LocalProcess.SigStop);

    /// <summary>SIGCONT after <see cref="Pause"/>.</summary>
    public void Resume() => _process?.Signal(LocalProcess.SigCont);

    /// <summary>Stops the server, losing everything it held.</summary>
    public void Stop()
    {
        _process?.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        Resume(); // a stopped process ignores everything but SIGKILL; let it go cleanly
        Stop();
    }
}

/// <summary>
/// A throwaway certificate authority and a server certificate it issued for 127.0.0.1 and localhost,
/// made with openssl in a temporary folder that goes with it.
/// </summary>
public sealed class TestCertificates : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"wobblepot-tls-{Guid.NewGuid():N}");

    public TestCertificates()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "san.ext"), "subjectAltName=IP:127.0.0.1,DNS:localhost\n");
        OpenSsl("req", "-x509", "-newkey", "rsa:2048", "-nodes", "-days", "1", "-subj", "/CN=Wobblepot test CA", "-keyout", "ca.key", "-out", "ca.pem");
        OpenSsl("req", "-newkey", "rsa:2048", "-nodes", "-subj", "/CN=localhost", "-keyout", "server.key", "-out", "server.csr");
        OpenSsl("x509", "-req", "-in", "server.csr", "-CA", "ca.pem", "-CAkey", "ca.key", "-CAcreateserial", "-days", "1", "-extfile", "san.ext", "-out", "server.pem");
    }

    public string Authority => Path.Combine(_folder, "ca.pem");
    public string ServerCertificate => Path.Combine(_folder, "server.pem");
    public string ServerKey => Path.Combine(_folder, "server.key");

    private void OpenSsl(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("openssl") { WorkingDirectory = _folder, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(start)!;
            // Both pipes drain at once, so a chatty stderr cannot stall openssl while stdout is read; the bound holds for a hung one.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"openssl {args[0]} did not finish within 30 s");
            }
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"openssl {args[0]} failed: {error.GetAwaiter().GetResult()}");
            output.GetAwaiter().GetResult();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need openssl (apt-get install openssl; ./test.sh installs it).", e);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
