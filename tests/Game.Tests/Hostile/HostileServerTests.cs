using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Network.Udp;
using Wobblepot.Platform.Core;
using Wobblepot.Tests.Shared;
using Xunit.Abstractions;

namespace Wobblepot.Game.Tests.Hostile;

/// <summary>
/// The real room server (a child process on loopback) against hostile clients that speak the
/// protocol, one attack after another, while two honest headless players play in a room. Each row
/// of the table is an attack and what the server's answer looked like from outside; after every
/// one the honest players still see each other, and nothing else, where they are. The server's
/// memory and output are watched throughout.
/// </summary>
public partial class HostileServerTests(ITestOutputHelper output)
{
    private const string Hall = OnlineMatch.RoomName;

    // Pots far from the start, so only a forged move could reach them.
    private static readonly TestMapLayout FarPots = new() { Loose = new[] { new Vector3(120f, 0.5f, 0f), new Vector3(-120f, 0.5f, 0f) } };

    public static readonly (string Attack, string Expected)[] Attacks =
    {
        ("join and leave the room 50 times a second", "cut off"),
        ("500 avatars from one player", "Bea saw 1 of them"),
        ("an avatar streamed over the pots", "2 pots left"),
        ("positions of +-3e38", "the copy stayed on the map"),
        ("an avatar spawned with a NaN rotation", "Bea saw 0 of them"),
        ("a 20 MB message", "cut off"),
        ("a chat flood of 290 lines a second", "cut off"),
        ("buffered chat calls squatting the room's buffer", "a late joiner got 0"),
        ("a room create and leave flood", "cut off"),
        ("a join carrying 25 KB of player data", "refused: player data of"),
    };

    [Fact]
    public void Every_attack_is_answered_while_two_honest_players_play_on_and_the_server_stays_small()
    {
        using var server = RoomServerProcess.Start("--metrics-interval", "1");
        HostileClient? attacker = null;
        var frameTimes = new List<double>();
        var frame = new Stopwatch();
        using var match = new OnlineMatch(() => new UdpRoomTransport("127.0.0.1", server.Port), () =>
        {
            Thread.Sleep(1);
            attacker?.Pump();
        });
        var ann = match.EnterWithAvatar("Ann", layout: FarPots);
        var bea = match.EnterWithAvatar("Bea", layout: FarPots);
        match.StepUntil(() => ann.Remotes().Count == 1 && bea.Remotes().Count == 1, "Ann and Bea to see each other");
        var peakMemory = server.MemoryBytes;

        void Play(double seconds, Action? eachFrame = null)
        {
            var clock = Stopwatch.StartNew();
            // A flood ends when the server cuts its sender off.
            while (clock.Elapsed.TotalSeconds < seconds && (eachFrame is null || attacker?.LostWith is null))
            {
                eachFrame?.Invoke();
                frame.Restart();
                bea.Step();
                frameTimes.Add(frame.Elapsed.TotalMilliseconds);
                ann.Step();
                Thread.Sleep(1);
                attacker?.Pump();
            }
            peakMemory = Math.Max(peakMemory, server.MemoryBytes);
        }

        Play(1.5);
        var quiet = Percentile(frameTimes, 0.95);
        frameTimes.Clear();
        var table = new List<string>();
        foreach (var (attack, expected) in Attacks)
        {
            using (var h = attacker = new HostileClient(server.Port))
            {
                // A loaded machine, or a server still busy with the last attack, may take a while to answer.
                var connecting = Stopwatch.StartNew();
                do Play(0.1); while (!h.Connected && h.LostWith is null && connecting.Elapsed.TotalSeconds < 10);
                Assert.True(h.Connected, $"the attacker of \"{attack}\" did not connect: {h.LostWith ?? "no answer in 10 s"}");
                output.WriteLine($"the attacker of \"{attack}\" connected in {connecting.Elapsed.TotalMilliseconds:0} ms");
                var reply = Run(attack, h, bea, Play, server.Port);
                table.Add($"| {attack} | {reply} |");
                Assert.Contains(expected, reply);
            }
            attacker = null;
            // The attacker's leave and anything the attack left behind reach the honest players within moments,
            // later on a busy machine: they play on until it has, 10 s at most, then what they see is checked.
            var settling = Stopwatch.StartNew();
            do Play(0.1); while ((!PlayingOn(ann) || !PlayingOn(bea)) && settling.Elapsed.TotalSeconds < 10);
            HonestPlayersPlayOn(ann, bea, attack);
        }

        output.WriteLine("| attack | the server's answer, as seen from outside |");
        output.WriteLine("|---|---|");
        foreach (var row in table) output.WriteLine(row);
        var loaded = Percentile(frameTimes, 0.95);
        output.WriteLine($"Bea's frame, 95th percentile: {quiet:0.00} ms quiet, {loaded:0.00} ms under attack; server memory peak {peakMemory / 1024 / 1024} MB");
        foreach (var line in server.Lines.Where(l => l.Contains("metrics:", StringComparison.Ordinal))) output.WriteLine(line);

        Assert.True(peakMemory < 256L * 1024 * 1024, $"the server reached {peakMemory / 1024 / 1024} MB");
        Assert.True(loaded <= Math.Max(5 * quiet, 20), $"Bea's frames took {loaded:0.00} ms under attack, {quiet:0.00} ms before");
        OutputStaysWithinItsInput(server.Lines);
    }

    private static string Run(string attack, HostileClient h, GameWorld bea, Action<double, Action?> play, int port)
    {
        var q = Quaternion.Identity;
        void Enter()
        {
            h.Send(new JoinRoomRequest(Hall, "H", new Dictionary<string, object?>()));
            // The seat comes back within moments, later on a busy machine.
            var asked = Stopwatch.StartNew();
            do play(0.05, null); while (h.RoomId == 0 && h.LostWith is null && asked.Elapsed.TotalSeconds < 10);
            Assert.NotEqual(0, h.RoomId);
        }
        SpawnMessage Avatar(int index, Quaternion rotation) =>
            new(0, RoomProtocol.PlayerTemplate, new[] { h.Block * ViewIdBlocks.Size + index }, TestMap.StartPosition, rotation, 0, null, 0);
        StreamMessage Pose(Vector3 at) => new(h.AvatarView, new object?[] { at, q, 0, 0, "n", "", "", "", "" }, 0, 0);
        // A cut-off the server decided may take a while to reach the attacker on a busy machine: the wait
        // ends as soon as it comes, and a server that never cuts the attacker off still says "still connected".
        const double cutOffPatience = 20;
        string CutOff(double seconds)
        {
            var waited = Stopwatch.StartNew();
            while (h.LostWith is null && waited.Elapsed.TotalSeconds < seconds) play(0.05, null);
            return h.LostWith is null ? "still connected" : $"cut off: {h.LostWith}";
        }

        switch (attack)
        {
            case "join and leave the room 50 times a second":
            {
                var next = Stopwatch.StartNew();
                play(3, () =>
                {
                    if (next.Elapsed.TotalMilliseconds < 20) return;
                    next.Restart();
                    h.Send(h.RoomId == 0 ? new JoinRoomRequest(Hall, "H", new Dictionary<string, object?>()) : new LeaveRoomRequest());
                });
                return CutOff(cutOffPatience);
            }
            case "500 avatars from one player":
            {
                Enter();
                var most = 0;
                for (var i = 1; i <= 500; i++)
                {
                    h.Send(Avatar(i, q));
                    if (i % 50 == 0) play(0.05, null);
                    most = Math.Max(most, bea.Remotes().Count - 1);
                }
                // The one let through may reach Bea late on a busy machine; any more would show meanwhile too.
                var waited = Stopwatch.StartNew();
                do play(0.1, () => most = Math.Max(most, bea.Remotes().Count - 1)); while (most == 0 && waited.Elapsed.TotalSeconds < 10);
                play(0.5, () => most = Math.Max(most, bea.Remotes().Count - 1));
                return $"Bea saw {most} of them";
            }
            case "an avatar streamed over the pots":
            {
                Enter();
                h.Send(Avatar(1, q));
                var i = 0;
                var next = Stopwatch.StartNew();
                play(1.5, () =>
                {
                    if (next.Elapsed.TotalMilliseconds < 100) return;
                    next.Restart();
                    h.Send(Pose(FarPots.Loose[i++ % 2]));
                });
                return $"{Pots(bea)} pots left";
            }
            case "positions of +-3e38":
            {
                Enter();
                h.Send(Avatar(1, q));
                var i = 0;
                GameObject? Copy() => bea.Remotes().FirstOrDefault(r => r.GetComponent<Network.NetworkView>()!.ViewId == h.AvatarView);
                var waited = Stopwatch.StartNew();
                do play(0.1, null); while (Copy() is null && waited.Elapsed.TotalSeconds < 10);
                if (Copy() is null) return "Bea never saw the avatar";
                play(1, () => h.Send(Pose(new Vector3(i++ % 2 == 0 ? 3e38f : -3e38f, 0, 0))));
                if (Copy() is not { } seen) return "Bea's copy went away";
                var copy = seen.Transform.Position;
                return float.IsFinite(copy.X) && MathF.Abs(copy.X) < 200 ? "the copy stayed on the map" : $"the copy went to {copy}";
            }
            case "an avatar spawned with a NaN rotation":
                Enter();
                h.Send(Avatar(1, new Quaternion(float.NaN, 0, 0, 1)));
                play(0.5, null);
                return $"Bea saw {bea.Remotes().Count - 1} of them";
            case "a 20 MB message":
            {
                Enter();
                var huge = new SetPlayerPropertiesRequest("H", new Dictionary<string, object?> { ["skin"] = new string('x', 20_000_000) }) { RoomId = h.RoomId };
                var w = new WireWriter();
                NetCodec.Encode(huge, w);
                h.SendRaw(w.ToArray());
                return CutOff(cutOffPatience);
            }
            case "a chat flood of 290 lines a second":
            {
                Enter();
                var chat = bea.World.Find(ObjectNames.Mechanics)!.GetComponent<Network.NetworkView>()!.ViewId;
                var heard = Lines(bea);
                var sent = Stopwatch.StartNew();
                var lines = 0;
                play(2, () =>
                {
                    while (h.LostWith is null && lines < sent.Elapsed.TotalSeconds * 290)
                    {
                        h.Send(new RemoteCallMessage(chat, RoomProtocol.SendChatMessage, new object?[] { $" spam {lines++}" }, RemoteTargets.All, 0, 0, 0));
                    }
                });
                return $"{CutOff(cutOffPatience)}; Bea heard {Lines(bea) - heard} of {lines} lines";
            }
            case "buffered chat calls squatting the room's buffer":
            {
                Enter();
                var chat = bea.World.Find(ObjectNames.Mechanics)!.GetComponent<Network.NetworkView>()!.ViewId;
                for (var i = 0; i < NetLimits.MaxBufferedCallsPerRoom; i++)
                    h.Send(new RemoteCallMessage(chat, RoomProtocol.SendChatMessage, new object?[] { $" mine {i}" }, RemoteTargets.OthersBuffered, 0, 0, 0));
                play(0.5, null);
                using var late = new HostileClient(port);
                play(0.3, late.Pump);
                late.Send(new JoinRoomRequest(Hall, "L", new Dictionary<string, object?>()));
                play(0.5, late.Pump);
                // Past its chat rate the squatter is cut off, and its buffered calls leave with it.
                return $"{CutOff(0)}; a late joiner got {late.Got<RemoteCallMessage>().Count()} of {NetLimits.MaxBufferedCallsPerRoom} buffered calls";
            }
            case "a room create and leave flood":
            {
                var i = 0;
                play(3, () =>
                {
                    var props = new Dictionary<string, string>();
                    h.Send(h.RoomId == 0
                        ? new CreateRoomRequest($"Spam{i++}", 6, true, true, props, Array.Empty<string>(), "H", new Dictionary<string, object?>())
                        : new LeaveRoomRequest());
                });
                return CutOff(cutOffPatience);
            }
            case "a join carrying 25 KB of player data":
            {
                var fat = Enumerable.Range(0, 16).ToDictionary(k => $"k{k}", _ => (object?)new string('字', 500));
                h.Send(new JoinRoomRequest(Hall, "H", fat));
                var asked = Stopwatch.StartNew();
                do play(0.05, null); while (!h.Got<JoinRoomFailedNotice>().Any() && h.RoomId == 0 && h.LostWith is null && asked.Elapsed.TotalSeconds < 10);
                var failed = h.Got<JoinRoomFailedNotice>().FirstOrDefault();
                return failed is null ? (h.RoomId != 0 ? "seated" : "no answer") : $"refused: {failed.Reason}";
            }
            default: throw new ArgumentException(attack);
        }
    }

    private static void HonestPlayersPlayOn(GameWorld ann, GameWorld bea, string after)
    {
        foreach (var (g, name) in new[] { (ann, "Ann"), (bea, "Bea") })
        {
            Assert.True(g.World.Rooms().InRoom, $"{name} left the room after \"{after}\"");
            var remotes = g.Remotes();
            Assert.True(remotes.Count == 1, $"{name} sees {remotes.Count} other avatars after \"{after}\"");
            var p = remotes[0].Transform.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && p.Length() < 50, $"{name} sees the other player at {p} after \"{after}\"");
            Assert.Equal(2, Pots(g));
        }
    }

    private static bool PlayingOn(GameWorld g) =>
        g.World.Rooms().InRoom && g.Remotes() is { Count: 1 } remotes && remotes[0].Transform.Position is var p
        && float.IsFinite(p.X + p.Y + p.Z) && p.Length() < 50 && Pots(g) == 2;

    private static int Pots(GameWorld g) => g.World.FindGameObjectsWithTag(GameTags.Custard).Count(p => p.ActiveInHierarchy);

    private static int Lines(GameWorld g) => g.World.Find(ObjectNames.Mechanics)!.GetComponent<ChatProbe>()!.Lines.Count;

    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }

    // Each second the server sends at most twice what it took in, beside the honest players' relay.
    private static void OutputStaysWithinItsInput(IReadOnlyList<string> lines)
    {
        var seconds = lines.Select(l => Metrics().Match(l)).Where(m => m.Success)
            .Select(m => (In: long.Parse(m.Groups[1].Value), Out: long.Parse(m.Groups[2].Value))).ToList();
        Assert.NotEmpty(seconds);
        const long honestRelay = 64 * 1024;
        foreach (var (inBytes, outBytes) in seconds)
            Assert.True(outBytes <= 2 * inBytes + honestRelay, $"a second with {outBytes} B out for {inBytes} B in");
    }

    [GeneratedRegex(@"in \d+ msg/s (\d+) B/s, out \d+ msg/s (\d+) B/s")]
    private static partial Regex Metrics();
}
