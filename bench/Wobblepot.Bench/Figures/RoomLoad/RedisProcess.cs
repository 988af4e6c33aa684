/*
 * Runs a throwaway redis-server as a child process for the length of a measurement. Start picks a
 * port, launches the server through CpuPlan.Command and hands back an object only once a TCP
 * connection succeeds, so a caller can use Endpoint at once. The caller owns that object and must
 * dispose it, which kills the server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>A Redis of the figure's own on a free loopback port, nothing kept on disk, stopped at the end.</summary>
public sealed class RedisProcess : IDisposable
{
    private readonly Process _process;

    private RedisProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }
    public string Endpoint => string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{Port}");

    public static bool Installed() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, "redis-server")));

    /// <summary>Starts it (on <paramref name="cores"/> only, when given) and waits until it takes connections.</summary>
    public static RedisProcess Start(string? cores = null)
    {
        var port = FreeTcpPort();
        var start = CpuPlan.Command("redis-server", cores);
        start.RedirectStandardOutput = true;
        // Staying in the foreground keeps the server the very process held here, also under
        // taskset, which execs it; Dispose could not reach a daemon that had forked away.
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no", "--loglevel", "warning" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        // Output is read and dropped, because a redirected pipe that nobody drains fills up and
        // blocks the server.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var redis = new RedisProcess(process, port);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return redis;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        // The caller never gets this object on a timeout, so the child is stopped here.
        redis.Dispose();
        throw new TimeoutException($"redis-server did not come up on port {port}");
    }

    private static int FreeTcpPort()
    {
        // Port 0 lets the system choose; the listener must stop before redis-server can bind the
        // number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
