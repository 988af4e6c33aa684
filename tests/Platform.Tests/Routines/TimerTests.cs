/*
 * Checks timers that call a component's method by name: when they fire, how they are cancelled and
 * how failures are reported. The tests set a timer with Invoke or InvokeRepeating, step the world
 * at 60 frames a second, and read the result from the probe's journal or from a log sink that
 * collects errors. TickFrames turns journal lines into frame numbers for the timing checks.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Tests.Core;

namespace Wobblepot.Platform.Tests.Routines;

public class TimerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A line such as "31:A.Tick" gives 31, the part before the first colon.
    /// </summary>
    private static IEnumerable<int> TickFrames(List<string> journal) =>
        journal.Where(l => l.EndsWith(".Tick")).Select(l => int.Parse(l[..l.IndexOf(':')]));

    [Theory]
    // delay and rate in seconds, set up in Start on frame 1; the frames of the first calls
    [InlineData(0f, 0.5f, new[] { 1, 31, 61, 91 })]
    [InlineData(1f, 0.5f, new[] { 61, 91, 121 })]
    [InlineData(0f, 1f / 60f, new[] { 1, 2, 3, 4 })]
    [InlineData(0.1f, 2f, new[] { 7, 127 })]
    public void A_repeating_timer_calls_after_its_delay_and_then_at_its_rate(float delay, float rate, int[] expected)
    {
        var world = new World();
        var journal = new List<string>();
        world.CreatePersistentObject("A").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            // Set in Start on frame 1, a zero delay fires in that same frame. A delay of 0.1 s is
            // 6 frames, giving 1 + 6 = 7, and a rate of 2 s adds 120, giving 127.
            p.OnStart = self => self.InvokeRepeating(nameof(Probe.Tick), delay, rate);
        });
        world.Run(expected[^1] + 10, Dt);
        // The run goes ten frames past the last expected call, and later calls are dropped here.
        // Any extra or missing call up to that frame still fails.
        Assert.Equal(expected, TickFrames(journal).Where(f => f <= expected[^1]));
    }

    [Fact]
    public void A_timer_set_in_an_update_with_no_delay_calls_in_that_same_frame_after_the_updates()
    {
        var world = new World();
        var journal = new List<string>();
        world.CreatePersistentObject("A").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.OnUpdate = self => { if (self.World.Time.FrameCount == 3) self.Invoke(nameof(Probe.Tick), 0f); };
        });
        world.Run(5, Dt);
        Assert.Equal(new[] { 3 }, TickFrames(journal));
        // Together these two checks place timer calls between the updates and the late updates.
        Assert.True(journal.IndexOf("3:A.Update") < journal.IndexOf("3:A.Tick"));
        Assert.True(journal.IndexOf("3:A.Tick") < journal.IndexOf("3:A.LateUpdate"));
    }

    [Fact]
    public void Cancelling_stops_the_calls_and_a_destroyed_owner_gets_none()
    {
        var world = new World();
        var journal = new List<string>();
        var a = world.CreatePersistentObject("A").AddComponent<Probe>(p => p.Journal = journal);
        var b = world.CreatePersistentObject("B").AddComponent<Probe>(p => p.Journal = journal);
        // Set before the first step, so even with no delay the first call comes in frame 1.
        a.InvokeRepeating(nameof(Probe.Tick), 0f, Dt);
        b.InvokeRepeating(nameof(Probe.Tick), 0f, Dt);
        world.Run(2, Dt);
        Assert.True(a.IsInvoking(nameof(Probe.Tick)));

        a.CancelInvoke(nameof(Probe.Tick));
        // Destroying takes effect later than cancelling: B still gets its call in frame 3 and none
        // in frames 4 and 5, while A gets none after frame 2.
        world.Destroy(b.GameObject);
        world.Run(3, Dt);

        Assert.False(a.IsInvoking(nameof(Probe.Tick)));
        // Sorting by the text after "1:" groups the lines by owner, then by frame. Cutting two
        // characters works while frame numbers have one digit.
        Assert.Equal(new[] { "1:A.Tick", "2:A.Tick", "1:B.Tick", "2:B.Tick", "3:B.Tick" },
            journal.Where(l => l.EndsWith(".Tick")).OrderBy(l => l[2..]).ThenBy(l => l));
    }

    [Fact]
    public void A_timer_for_a_method_that_does_not_exist_is_an_error_in_the_log()
    {
        var world = new World();
        var errors = new List<string>();
        world.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var a = world.CreatePersistentObject("A").AddComponent<Probe>();
        a.InvokeRepeating("NoSuchMethod", 0f, 1f);
        world.Run(2, Dt);
        // Two frames are run, yet the missing method may be reported only once.
        Assert.Single(errors);
        Assert.Contains("NoSuchMethod", errors[0]);
    }

    [Fact]
    public void A_failing_timer_call_is_logged_and_keeps_repeating()
    {
        var world = new World();
        var errors = new List<string>();
        world.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var a = world.CreatePersistentObject("A").AddComponent<Thrower>();
        // A rate of one frame time makes one call per frame, so three frames must give three
        // errors; a timer dropped after its first failure would give one.
        a.InvokeRepeating(nameof(Thrower.Boom), 0f, Dt);
        world.Run(3, Dt);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("boom", e));
    }

    private sealed class Thrower : Component
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }
}
