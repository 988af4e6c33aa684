using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Wobblepot.Bench.Figures.RoomLoad;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Udp;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The room server while one address joins and leaves a room 50 times a second (reconnecting each
/// time it is cut off), a room whose late-joiner cache a member has filled as far as it may: the
/// server's peak memory and its output, beside the same honest play on a fresh server with no flood.
/// </summary>
public sealed partial class JoinFloodFigure : IBenchFigure
{
    private const int HonestPlayers = 12;
    /// <summary>The flood may cost the server this much memory over the quiet run.</summary>
    public const double MaxMemoryRatio = 1.5;
    /// <summary>And this much output: the flooder's own answers, paced, beside the honest relay.</summary>
    public const double MaxOutputRatio = 1.5;

    public string Name => "join-flood";

    public IEnumerable<string> Run(BenchSettings settings)
    {
        var seconds = settings.Quick ? 5 : 30;
        var server = RoomServerFigure.ServerDll();
        if (server is null)
        {
            yield return BenchLine.Skipped("join flood", "src/Server is not built (dotnet build -c Release src/Server)");
            yield break;
        }
        var quiet = Measure(server, seconds, flood: false);
        var flooded = Measure(server, seconds, flood: true);
        if ((quiet.Failure ?? flooded.Failure) is { } failure)
        {
            yield return BenchLine.Skipped("join flood", failure);
            yield break;
        }
        yield return string.Create(CultureInfo.InvariantCulture,
            $"join flood: {HonestPlayers} honest players in two rooms for {seconds} s, with and without a flood of {flooded.Cycles} joins and leaves (cut off or turned away {flooded.CutOffs} times)");
        foreach (var line in Lines(quiet, flooded)) yield return line;
    }

    /// <param name="PeakMb">The server's largest resident memory during the run.</param>
    /// <param name="InBytes">Bytes a second the server took in, by its own counters, averaged over the run.</param>
    /// <param name="OutBytes">Bytes a second it sent.</param>
    public sealed record Measured(double PeakMb, double InBytes, double OutBytes, int Cycles = 0, int CutOffs = 0, string? Failure = null);

    public static IEnumerable<string> Lines(Measured quiet, Measured flooded)
    {
        yield return new BenchLine("room server memory peak during a join/leave flood", flooded.PeakMb, "MB", quiet.PeakMb,
            "the same play without it", $"<= {MaxMemoryRatio}x", flooded.PeakMb <= MaxMemoryRatio * quiet.PeakMb).ToString();
        yield return new BenchLine("room server output during a join/leave flood", flooded.OutBytes, "B/s", quiet.OutBytes,
            "the same play without it", $"<= {MaxOutputRatio}x", flooded.OutBytes <= MaxOutputRatio * quiet.OutBytes).ToString();
        // For the record: what the flood itself sent the server, and what the server sent beyond the honest relay.
        yield return string.Create(CultureInfo.InvariantCulture,
            $"join flood detail: the flood sent {Math.Max(0, flooded.InBytes - quiet.InBytes):0} B/s, the server {Math.Max(0, flooded.OutBytes - quiet.OutBytes):0} B/s more than without it");
    }

    private static Measured Measure(string server, int seconds, bool flood)
    {
        var metrics = new ConcurrentQueue<(double In, double Out)>();
        using var process = ChildProcess.Start(server, new[] { "--port", "0", "--bind", "127.0.0.1", "--metrics-interval", "1" }, ServerPort(), line =>
        {
            if (MetricsLine().Match(line) is { Success: true } m)
                metrics.Enqueue((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        });
        var load = new LoadRun(HonestPlayers, echo: false);
        try
        {
            if (load.SetUp(process.Port, TimeSpan.FromSeconds(30)) is { } failure) return new Measured(0, 0, 0, Failure: failure);
            using var stop = new CancellationTokenSource();
            var peak = process.ResidentBytes;
            var watcher = new Thread(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    peak = Math.Max(peak, process.ResidentBytes);
                    stop.Token.WaitHandle.WaitOne(100);
                }
            }) { IsBackground = true };
            var flooder = new Flooder(process.Port);
            var floodThread = new Thread(() => { if (flood) flooder.Run(stop.Token); }) { IsBackground = true };
            watcher.Start();
            floodThread.Start();
            metrics.Clear();
            load.Play(TimeSpan.FromSeconds(seconds));
            stop.Cancel();
            floodThread.Join();
            watcher.Join();
            var lines = metrics.ToArray();
            if (lines.Length == 0) return new Measured(0, 0, 0, Failure: "the server printed no metrics line");
            return new Measured(peak / 1024.0 / 1024.0, lines.Average(l => l.In), lines.Average(l => l.Out), flooder.Cycles, flooder.CutOffs);
        }
        finally { load.Stop(); }
    }

    /// <summary>
    /// One member fills its share of the room's late-joiner cache and stays; another connection
    /// from the same address joins and leaves without pause, and comes back each time it is cut off.
    /// </summary>
    private sealed class Flooder(int port)
    {
        public int Cycles { get; private set; }
        public int CutOffs { get; private set; }

        public void Run(CancellationToken stop)
        {
            var filler = new UdpRoomTransport("127.0.0.1", port);
            filler.Connect(GameWire.Version);
            filler.Send(new JoinRoomRequest("R0-0", "Filler", new Dictionary<string, object?>()));
            var filled = false;
            while (!stop.IsCancellationRequested)
            {
                var t = new UdpRoomTransport("127.0.0.1", port);
                t.Connect(GameWire.Version);
                var room = 0;
                var lost = false;
                var next = Stopwatch.StartNew();
                while (!stop.IsCancellationRequested && !lost)
                {
                    while (filler.TryReceive(out var f))
                    {
                        // A monster carrying as much data as one player's share of the cache allows.
                        if (f is not JoinedRoomNotice j || filled) continue;
                        var data = Enumerable.Range(0, 7).Select(_ => (object?)new string('x', 500)).ToArray();
                        filler.Send(new SpawnMessage(0, GameWire.MonsterTemplate, new[] { j.ViewIdBlock * ViewIdBlocks.Size + 2 }, Vector3.Zero, Quaternion.Identity, 0, data, 0) { RoomId = j.RoomId });
                        filled = true;
                    }
                    filler.Flush();
                    while (t.TryReceive(out var m))
                    {
                        if (m is JoinedRoomNotice j) room = j.RoomId;
                        else if (m is LeftRoomNotice) room = 0;
                        else if (m is ConnectionLostNotice or ConnectFailedNotice) lost = true;
                    }
                    if (next.Elapsed.TotalMilliseconds >= 20)
                    {
                        next.Restart();
                        t.Send(room == 0 ? new JoinRoomRequest("R0-0", "F", new Dictionary<string, object?>()) : new LeaveRoomRequest { RoomId = room });
                        if (room == 0) Cycles++;
                    }
                    t.Flush();
                    Thread.Sleep(1);
                }
                if (lost) CutOffs++;
                t.Disconnect();
            }
            filler.Disconnect();
        }
    }

    [GeneratedRegex(@"listening on UDP 127\.0\.0\.1:(\d+)")]
    private static partial Regex ServerPort();

    [GeneratedRegex(@"metrics: .* in \d+ msg/s (\d+) B/s, out \d+ msg/s (\d+) B/s")]
    private static partial Regex MetricsLine();
}
