using Wobblepot.Content.Monster;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Presentation;

namespace Wobblepot.Desktop.Tests.Audio;

/// <summary>
/// What a player hears of a night approach, checked in the sound --audio-out wrote: the monster
/// is heard before the fog lets it be seen, from the side it is on; the doorway's scream fires
/// once; nothing clips; and the same recording gives the same file.
/// </summary>
public class AudioOutTests : IClassFixture<AudioOutTests.Run>
{
    /// <summary>Past this distance the fog leaves less than 2% of a thing to see, world units.</summary>
    public static readonly float FogReach = MathF.Sqrt(-MathF.Log(0.02f)) / ToggleMode.HighDetailFogDensity;
    /// <summary>"Clearly heard": the mix over half a second, RMS, dBFS.</summary>
    public const double ClearLevel = -30;
    private const double Window = 0.5;

    public sealed class Run : IDisposable
    {
        private readonly TempFolder _temp = new();
        public Run() => Recording = ApproachRecording.Play(_temp.Path);
        public ApproachRecording Recording { get; }
        public void Dispose() => _temp.Dispose();
    }

    private readonly ApproachRecording _run;

    public AudioOutTests(Run run) => _run = run.Recording;

    // Frames whose last half second had nothing but the monster in it: the player standing, no scream.
    private IEnumerable<ApproachRecording.Frame> MonsterOnly()
    {
        var log = _run.Log;
        for (var i = 0; i < log.Count; i++)
        {
            var f = log[i];
            if (f.Number < ApproachRecording.WalkTo + 30 || f.Caught || float.IsNaN(f.Distance)) continue;
            var from = f.Time - Window;
            if (log.Any(g => g.Time > from && g.Time <= f.Time && g.ScreamPlaying)) continue;
            yield return f;
        }
    }

    [Fact]
    public void The_monster_is_heard_clearly_while_the_fog_still_hides_it()
    {
        // The last ten units of its way in before the fog gives it up.
        var hidden = MonsterOnly().Where(f => f.Distance > FogReach + 2f && f.Distance < FogReach + 12f).ToList();
        Assert.True(hidden.Count > 30, $"only {hidden.Count} frames with the monster out of sight");
        foreach (var f in hidden)
        {
            var level = _run.Level(f.Time - Window, f.Time).Both;
            Assert.True(level > ClearLevel, $"at {f.Distance:0.0} units (frame {f.Number}) the mix is {level:0.0} dBFS");
        }
    }

    [Fact]
    public void The_monster_is_heard_from_the_side_it_is_on()
    {
        // Near enough to be heard well: past its drone's reach the monster is rightly silent.
        var frames = MonsterOnly().Where(f => f.Number % 10 == 0 && f.Distance < MonsterTemplate.DroneFar - 40f).ToList();
        var left = frames.Where(f => Steady(f, s => s < -0.6f)).ToList();
        var right = frames.Where(f => Steady(f, s => s > 0.6f)).ToList();
        Assert.True(left.Count >= 5 && right.Count >= 5, $"the monster was on the left {left.Count} and on the right {right.Count} times");
        foreach (var f in left)
        {
            var (l, r, _) = _run.Level(f.Time - Window, f.Time);
            Assert.True(l > r + 6, $"on the left at frame {f.Number}: left {l:0.0}, right {r:0.0} dBFS");
        }
        foreach (var f in right)
        {
            var (l, r, _) = _run.Level(f.Time - Window, f.Time);
            Assert.True(r > l + 6, $"on the right at frame {f.Number}: left {l:0.0}, right {r:0.0} dBFS");
        }
    }

    // The monster was on that side for the whole half second heard.
    private bool Steady(ApproachRecording.Frame f, Func<float, bool> side) =>
        _run.Log.Where(g => g.Time > f.Time - Window && g.Time <= f.Time).All(g => side(g.Side));

    [Fact]
    public void The_doorway_scream_fires_once_and_is_loud()
    {
        var starts = _run.Log.Where((f, i) => f.ScreamPlaying && (i == 0 || !_run.Log[i - 1].ScreamPlaying)).ToList();
        var start = Assert.Single(starts);
        Assert.InRange(start.Number, ApproachRecording.StrafeTo, ApproachRecording.WalkTo);
        Assert.True(_run.Level(start.Time, start.Time + 1.5).Both > -20, "the scream is not loud in the mix");
    }

    [Fact]
    public void Nothing_clips_and_the_file_covers_the_whole_run()
    {
        var peak = _run.Samples.Max(s => Math.Abs((int)s));
        Assert.True(peak < 32767 * 0.99, $"the mix reaches {peak / 32768.0:0.000} of full scale");
        var seconds = _run.Samples.Length / 2.0 / _run.SampleRate;
        Assert.Equal(ApproachRecording.Frames * ApproachRecording.FrameTime, seconds, 2);
    }

    [Fact]
    public void The_same_recording_writes_the_same_file()
    {
        using var temp = new TempFolder();
        var again = ApproachRecording.Play(temp.Path);
        Assert.Equal(File.ReadAllBytes(_run.WavPath), File.ReadAllBytes(again.WavPath));
    }
}
