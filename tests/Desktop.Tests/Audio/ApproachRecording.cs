using System.Numerics;
using System.Text;
using Wobblepot.Content.Scares;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Tests.Audio;

/// <summary>
/// One night match played from a recording, headless, with its sound written by --audio-out: the
/// player steps right onto the farmhouse steps, walks in through the door (past a scream volume)
/// and waits there while the monster comes for them. What the test needs of every frame (where
/// the monster is from the ears, whether the doorway's scream plays) is noted as it runs.
/// </summary>
public sealed class ApproachRecording
{
    public const float FrameTime = 1f / 60f;
    public const int Seed = 42;
    /// <summary>Frames of the recording: to the door, in, a wait, then a turn right round while the monster comes; it catches the player at about frame 1440.</summary>
    public const int StrafeFrom = 30, StrafeTo = 48, WalkTo = 160, TurnFrom = 960, TurnTo = 980, Frames = 1520;
    /// <summary>Mouse pixels per frame of the turn: twenty frames of it turn the view half round.</summary>
    public const int TurnPixels = 60;

    public sealed record Frame(int Number, double Time, float Distance, float Side, bool ScreamPlaying, bool Caught, Vector3 Ears);

    public required string WavPath { get; init; }
    public required IReadOnlyList<Frame> Log { get; init; }
    public required int SampleRate { get; init; }
    public required short[] Samples { get; init; }

    /// <summary>Plays the recording in <paramref name="dir"/> and reads back the sound it wrote.</summary>
    public static ApproachRecording Play(string dir)
    {
        var replay = Path.Combine(dir, "approach.jsonl");
        File.WriteAllText(replay, Recording());
        var prefs = Path.Combine(dir, "prefs");
        Directory.CreateDirectory(prefs);
        // Night, the time of day with the shortest sight.
        File.WriteAllText(Path.Combine(prefs, "settings.json"), """{"version":1,"values":{"mapID":{"int":2}}}""");
        var wav = Path.Combine(dir, "run.wav");
        var options = new DesktopOptions
        {
            Headless = true,
            Replay = replay,
            PrefsDir = prefs,
            AudioOut = wav,
            LogFile = Path.Combine(dir, "game.log"),
        };
        var log = new List<Frame>();
        using (var host = new GameHost(options, _ => HostBackends.Headless(), new StringWriter()))
        {
            var world = host.World;
            world.FrameEnded += () =>
            {
                // The approach is what is heard here, not the wait in the den: it comes at once.
                if (world.FindObjectOfType<MonsterWake>() is { Hunting: false } wake) wake.WakeNow();
                log.Add(Note(world));
            };
            host.Run();
        }
        var (rate, samples) = ReadWav(wav);
        return new ApproachRecording { WavPath = wav, Log = log, SampleRate = rate, Samples = samples };
    }

    private static Frame Note(World world)
    {
        var ears = world.Audio.Listener;
        var monster = world.FindObjectsOfType<GrimbleTankMovement>().FirstOrDefault();
        var scream = world.Find(MapScares.Spots[0].Name)?.GetComponent<AudioSource>();
        float distance = float.NaN, side = 0f;
        if (ears is not null && monster is not null)
        {
            var offset = monster.Transform.Position - ears.Transform.Position;
            distance = offset.Length();
            side = Vector3.Dot(Vector3.Normalize(offset with { Y = 0f }), ears.Transform.Right);
        }
        var caught = world.Find(RoomProtocol.PlayerTemplate + "(Clone)") is null && monster is not null;
        return new Frame(world.Time.FrameCount, world.Time.TimeAsDouble, distance, side, scream?.IsPlaying == true, caught, ears?.Transform.Position ?? Vector3.Zero);
    }

    /// <summary>The input, as --record writes it: a step right to line up with the door, then straight in.</summary>
    public static string Recording()
    {
        var text = new StringBuilder();
        text.Append($$"""{"wobblepotInput":1,"seed":{{Seed}},"fixedDt":{{FrameTime.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}},"scene":"SinglePlayer","width":1280,"height":720}""").Append('\n');
        for (var f = 1; f <= Frames; f++)
        {
            var key = f >= StrafeFrom && f < StrafeTo ? "D" : f >= StrafeTo && f < WalkTo ? "W" : null;
            var line = $$"""{"frame":{{f}}""";
            if (key is not null) line += $$""","keys":["{{key}}"]""";
            if (f >= TurnFrom && f < TurnTo) line += $$""","delta":[{{TurnPixels}},0]""";
            text.Append(line).Append("}\n");
        }
        return text.ToString();
    }

    /// <summary>Sample rate and interleaved stereo samples of a 16-bit PCM WAV file.</summary>
    public static (int Rate, short[] Samples) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var rate = BitConverter.ToInt32(bytes, 24);
        var size = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, size);
        var samples = new short[size / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, size);
        return (rate, samples);
    }

    /// <summary>Loudness of the left and right channels over the game time [from, to), dBFS (RMS).</summary>
    public (double Left, double Right, double Both) Level(double from, double to)
    {
        var a = Math.Max(0, (int)(from * SampleRate) * 2);
        var b = Math.Min(Samples.Length, (int)(to * SampleRate) * 2);
        double l = 0, r = 0;
        var n = 0;
        for (var i = a; i + 1 < b; i += 2, n++)
        {
            l += (double)Samples[i] * Samples[i];
            r += (double)Samples[i + 1] * Samples[i + 1];
        }
        static double Db(double sumSquares, int count) => count == 0 ? double.NegativeInfinity : 10 * Math.Log10(sumSquares / count / (32768.0 * 32768.0) + 1e-20);
        return (Db(l, n), Db(r, n), Db(l + r, 2 * n));
    }
}
