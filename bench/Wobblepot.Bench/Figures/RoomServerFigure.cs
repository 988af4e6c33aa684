using System.Globalization;
using System.Text.RegularExpressions;
using Wobblepot.Bench.Figures.RoomLoad;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The room server under load: 1,000 simulated players in 167 rooms of six, each streaming its
/// avatar at the stream rate and making one remote call a second, against the real server
/// process on loopback; beside LiteNetLib's raw echo of the same packets from the same players.
/// </summary>
public sealed partial class RoomServerFigure : IBenchFigure
{
    public const int Players = 1000;

    public string Name => "room-server";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var seconds = settings.Quick ? 5 : 30;
        var server = ServerDll();
        if (server is null)
        {
            yield return BenchLine.Skipped("room server", "src/Server is not built (dotnet build -c Release src/Server)");
            yield break;
        }

        var echo = Measure(typeof(RoomServerFigure).Assembly.Location, new[] { EchoChild.Argument }, EchoPort(), echo: true, seconds);
        var relay = Measure(server, new[] { "--port", "0", "--bind", "127.0.0.1", "--max-connections-per-address", "4096" }, ServerPort(), echo: false, seconds);
        if (echo.Failure is not null || relay.Failure is not null)
        {
            yield return BenchLine.Skipped("room server", relay.Failure ?? echo.Failure!);
            yield break;
        }

        var rooms = (Players + 5) / 6;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"room server load: {Players} players in {rooms} rooms for {seconds} s ({(settings.Quick ? "quick run" : "full run")}); " +
            $"{relay.Received} relayed arrivals of {relay.Expected} expected, echo {echo.Received} of {echo.Expected}");
        yield return new BenchLine("room server CPU", relay.Cores, "cores", echo.Cores, "LiteNetLib raw echo", "<= 1 core", relay.Cores <= 1).ToString();
        yield return new BenchLine("room server relay latency p50", relay.P50, "ms", echo.P50, "LiteNetLib raw echo", "n/a", null).ToString();
        yield return new BenchLine("room server relay latency p99", relay.P99, "ms", echo.P99, "LiteNetLib raw echo", "<= 5 ms", relay.P99 <= 5).ToString();
        var payload = LoadRun.PayloadBytesPerPlayerSecond;
        yield return new BenchLine("bytes sent per player per second", relay.BytesPerPlayerSecond, "B/s", payload, "the avatar state and call text themselves", "<= 1.5x", relay.BytesPerPlayerSecond <= 1.5 * payload).ToString();
        yield return new BenchLine("echo bytes sent per player per second", echo.BytesPerPlayerSecond, "B/s", payload, "the avatar state and call text themselves", "n/a", null).ToString();
        var dropped = Math.Max(0, relay.Expected - relay.Received);
        yield return new BenchLine("relayed updates dropped", dropped, "updates", Math.Max(0, echo.Expected - echo.Received), "dropped by the raw echo", "0", dropped == 0).ToString();
        yield return new BenchLine("server memory per room", relay.MemoryPerRoomKb, "KB", echo.MemoryPerRoomKb, "the echo process per six players", "n/a", null).ToString();
    }

    private sealed record Result(double Cores, double P50, double P99, double BytesPerPlayerSecond, long Expected, long Received, double MemoryPerRoomKb, string? Failure);

    private static Result Measure(string dll, string[] args, Regex portLine, bool echo, int seconds)
    {
        using var child = ChildProcess.Start(dll, args, portLine);
        Thread.Sleep(500);
        var idle = child.ResidentBytes;
        var load = new LoadRun(Players, echo);
        var failure = load.SetUp(child.Port, TimeSpan.FromSeconds(60));
        if (failure is not null)
        {
            load.Stop();
            return new Result(0, 0, 0, 0, 0, 0, 0, failure);
        }
        var loaded = child.ResidentBytes;
        load.ResetStatistics();
        var cpuBefore = child.CpuSeconds;
        var wallBefore = load.Now();
        load.Play(TimeSpan.FromSeconds(seconds));
        var cpu = child.CpuSeconds - cpuBefore;
        var wall = load.Now() - wallBefore;
        var (p50, p99) = load.Latency();
        var result = new Result(cpu / wall, p50, p99, load.SentBytesPerPlayerSecond, load.Expected, load.Received,
            (loaded - idle) / 1024.0 / ((Players + 5) / 6), null);
        load.Stop();
        return result;
    }

    internal static string? ServerDll()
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
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    [GeneratedRegex(@"listening on UDP 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServerPort();

    [GeneratedRegex(@"^port=(\d+)")]
    private static partial Regex EchoPort();
}
