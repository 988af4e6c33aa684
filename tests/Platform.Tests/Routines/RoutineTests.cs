/*
 * Checks when coroutines run within a frame, how long their waits last and what ends them. Most
 * tests take a world with one Probe from OneProbe, start a routine on it, and step the world with
 * a fixed frame time. The probe writes lines such as "3:A.step 2" (frame, object, event) into a
 * shared journal, and the asserts compare those lines and their order. Frame 0 stands for the time
 * before the first step, so a routine started by the test itself logs its first step under 0.
 */
using System.Collections;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Routines;
using Wobblepot.Platform.Tests.Core;

namespace Wobblepot.Platform.Tests.Routines;

public class RoutineTests
{
    private const float Dt = 1f / 60f;

    private static (World World, Probe Probe, List<string> Journal) OneProbe(string name = "A")
    {
        // The object is persistent, so the world needs no scene for it to live in.
        var world = new World();
        var journal = new List<string>();
        var probe = world.CreatePersistentObject(name).AddComponent<Probe>(p => p.Journal = journal);
        return (world, probe, journal);
    }

    /// <summary>
    /// Drops the Update, LateUpdate and other lines the probe writes, so that only routine progress
    /// is compared.
    /// </summary>
    private static IEnumerable<string> Steps(List<string> journal) => journal.Where(l => l.Contains(".step"));

    [Fact]
    public void A_routine_started_in_an_update_runs_its_first_step_before_the_call_returns()
    {
        var (world, probe, journal) = OneProbe();
        // Starts at -1 so that an update which never reached the start is not mistaken for zero
        // steps.
        var stepsWhenStartReturned = -1;
        probe.OnUpdate = self =>
        {
            // Without this guard a new routine would start in each update and mix its steps into
            // the journal.
            if (self.World.Time.FrameCount != 2) return;
            // Each argument is one wait between steps, so two nulls make three steps.
            self.StartCoroutine(self.Steps(null, null));
            stepsWhenStartReturned = Steps(journal).Count();
        };
        world.Run(5, Dt);

        Assert.Equal(1, stepsWhenStartReturned);
        // Each "wait a frame" resumes after the next frame's updates.
        Assert.Equal(new[] { "2:A.step 1", "3:A.step 2", "4:A.step 3" }, Steps(journal));
        // This pins the place within the frame: after Update, before LateUpdate.
        Assert.True(journal.IndexOf("3:A.Update") < journal.IndexOf("3:A.step 2"));
        Assert.True(journal.IndexOf("3:A.step 2") < journal.IndexOf("3:A.LateUpdate"));
    }

    [Theory]
    // frame time (seconds), wait (seconds), frames until it resumes
    [InlineData(1f / 60f, 5f, 300)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 60f, 0.01f, 1)]
    [InlineData(1f / 30f, 2f, 60)]
    [InlineData(0.06f, 0.6f, 10)]   // 0.06 as a float is a hair below 0.06: ten frames still make 0.6 s
    [InlineData(0.05f, 0.125f, 3)]  // not a whole number of frames: the first frame past it
    public void A_wait_resumes_on_the_first_frame_where_that_much_time_has_passed(float dt, float seconds, int frames)
    {
        var (world, probe, journal) = OneProbe();
        // One step is taken first so that the wait starts on frame 1, outside any update. For 5 s
        // at 60 frames a second it then ends on frame 1 + 300 = 301.
        world.Step(dt);
        var startFrame = world.Time.FrameCount;
        probe.StartCoroutine(probe.Steps(new WaitForSeconds(seconds)));

        // Stops one frame short to show that the wait has not ended early. With 0.05 s frames and
        // a wait of 0.125 s, two frames make 0.10 s and the third, at 0.15 s, is the first past
        // it. When one frame is expected, this runs none.
        world.Run(frames - 1, dt);
        Assert.Equal(new[] { $"{startFrame}:A.step 1" }, Steps(journal));
        world.Step(dt);
        Assert.Equal(new[] { $"{startFrame}:A.step 1", $"{startFrame + frames}:A.step 2" }, Steps(journal));
    }

    [Fact]
    public void Five_seconds_waited_from_start_end_on_frame_301()
    {
        var (world, probe, journal) = OneProbe();
        // Start runs in frame 1, and that frame's own time does not count towards the wait: 5 s
        // are 300 further frames, hence 301.
        probe.OnStart = self => self.StartCoroutine(self.Steps(new WaitForSeconds(5f)));
        world.Run(301, Dt);
        Assert.Equal(new[] { "1:A.step 1", "301:A.step 2" }, Steps(journal));
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_of_the_same_frame()
    {
        var (world, probe, journal) = OneProbe();
        probe.OnLate = self =>
        {
            // Started in LateUpdate, before the end of frame 1, so the first wait ends in that
            // same frame. The second begins after drawing and has to last until the end of frame
            // 2.
            if (self.World.Time.FrameCount == 1) self.StartCoroutine(self.Steps(WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance));
        };
        world.Run(2, Dt);
        Assert.Equal(new[] { "1:A.step 1", "1:A.step 2", "2:A.step 3" }, Steps(journal));
        Assert.True(journal.IndexOf("1:A.OnGUI Repaint") < journal.IndexOf("1:A.step 2"));
        Assert.True(journal.IndexOf("2:A.OnGUI Repaint") < journal.IndexOf("2:A.step 3"));
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (world, probe, journal) = OneProbe();
        IEnumerator Outer()
        {
            probe.Note("outer begins");
            // Yielding an enumerator runs its first step at once, in frame 0. When it ends in
            // frame 1 the outer routine goes on in that same frame, without losing another one.
            yield return probe.Frames(1);
            probe.Note("outer ends");
        }
        var r = probe.StartCoroutine(Outer());
        world.Run(2, Dt);
        Assert.Equal(new[] { "0:A.outer begins", "0:A.step 1", "1:A.step 2", "1:A.outer ends" },
            journal.Where(l => l.Contains("outer") || l.Contains("step")));
        Assert.True(r.IsDone);
    }

    public enum Ending { DestroyObject, DestroyComponent, DeactivateObject, DeactivateParent, StopAll, StopOne }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.StopOne)]
    public void A_routine_stops_for_good_with_its_object(Ending ending)
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreatePersistentObject("Parent");
        var go = world.CreateObject("A", parent.Transform);
        var probe = go.AddComponent<Probe>(p => p.Journal = journal);
        // Six waits allow seven steps, far more than are expected, so the routine cannot simply
        // have run out by itself.
        var routine = probe.StartCoroutine(probe.Steps(null, null, null, null, null, null));
        // Ended late in frame 2, after the routine's step of that frame.
        probe.OnLate = self =>
        {
            if (self.World.Time.FrameCount != 2) return;
            switch (ending)
            {
                case Ending.DestroyObject: world.Destroy(go); break;
                case Ending.DestroyComponent: world.Destroy(probe); break;
                case Ending.DeactivateObject: go.SetActive(false); break;
                case Ending.DeactivateParent: parent.SetActive(false); break;
                case Ending.StopAll: probe.StopAllCoroutines(); break;
                case Ending.StopOne: probe.StopCoroutine(routine); break;
            }
        };
        world.Run(4, Dt);
        // Making the objects active again must not revive the routine. A destroyed object is left
        // alone; where only the component was destroyed or a routine stopped, these calls change
        // nothing.
        if (!go.IsDestroyed)
        {
            go.SetActive(true);
            parent.SetActive(true);
        }
        world.Run(3, Dt);

        Assert.Equal(new[] { "0:A.step 1", "1:A.step 2", "2:A.step 3" }, Steps(journal));
        Assert.True(routine.IsDone);
        // The scheduler must also let go of the ended routine, not just skip it.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_never_runs()
    {
        var (world, probe, journal) = OneProbe();
        probe.GameObject.SetActive(false);
        // The call still hands back a routine, and it counts as done, so code that waits for it
        // would not hang.
        var r = probe.StartCoroutine(probe.Frames(1));
        world.Run(2, Dt);
        Assert.Empty(Steps(journal));
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines_running()
    {
        var (world, probe, journal) = OneProbe();
        probe.StartCoroutine(probe.Steps(null, null));
        // Switching off the component is unlike deactivating its object, which ends the routines
        // for good.
        probe.Enabled = false;
        world.Run(2, Dt);
        Assert.Equal(new[] { "0:A.step 1", "1:A.step 2", "2:A.step 3" }, Steps(journal));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_while_others_go_on()
    {
        var (world, probe, journal) = OneProbe();
        var errors = new List<string>();
        world.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        IEnumerator Broken()
        {
            // The wait moves the failure into frame 1, where the world resumes the routine, and
            // out of the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = probe.StartCoroutine(Broken());
        // Started after the broken one, so its step 2 in frame 1 would be lost if the exception
        // cut that frame's routines short.
        probe.StartCoroutine(probe.Steps(null, null));
        world.Run(3, Dt);

        Assert.True(bad.IsDone);
        Assert.Single(errors);
        Assert.Contains("routine broke", errors[0]);
        Assert.Equal(new[] { "0:A.step 1", "1:A.step 2", "2:A.step 3" }, Steps(journal));
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        var (world, probe, journal) = OneProbe();
        var inner = probe.StartCoroutine(probe.Steps(null, null));
        IEnumerator Waiter()
        {
            // Yields the handle of a routine already running, so nothing is started twice. The
            // inner one takes its last step in frame 2 and the waiter goes on later in that same
            // frame.
            yield return inner;
            probe.Note("inner finished");
        }
        probe.StartCoroutine(Waiter());
        world.Run(3, Dt);
        Assert.Contains("2:A.inner finished", journal);
        Assert.True(journal.IndexOf("2:A.step 3") < journal.IndexOf("2:A.inner finished"));
    }
}
