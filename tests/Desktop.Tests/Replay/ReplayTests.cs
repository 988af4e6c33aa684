/*
 * Records a scripted run with ReplayFixtures, replays it through ReplayInputDevice in a new world,
 * and checks that the state hashes agree or that the first differing frame is named. In these runs
 * the device is read first, the world is built on it, and Attach comes before the first step so
 * that frame 1 is compared too. The remaining tests poll the device directly, some with made-up
 * frames, to fix how it reads ahead, copies and ends.
 */
using Wobblepot.Desktop.Replay;

namespace Wobblepot.Desktop.Tests.Replay;

public class ReplayTests
{
    /// <summary>
    /// Must stay above the largest edited frame below, 250, or that edit would never be replayed.
    /// </summary>
    private const int Frames = 300;
    private const int Seed = 1234;

    [Fact]
    public void A_replay_of_a_recorded_run_gives_the_same_frames()
    {
        var (recording, recorded) = ReplayFixtures.Record(Frames, Seed);
        var replay = ReplayInputDevice.Read(new StringReader(recording));
        // The seed comes from the recording's header, which shows that a recording carries what
        // its replay needs. Record always writes one, so it isn't null here.
        var world = ReplayFixtures.NewWorld(replay, replay.Header.Seed!.Value);
        replay.Attach(world);

        var replayed = ReplayFixtures.Run(world, Frames);

        Assert.Equal(recorded, replayed);
        // A second check beside the lists: the device compares each frame with the hash stored in
        // the recording.
        Assert.Null(replay.DivergedAtFrame);
        Assert.Equal(Frames, replay.LastFrame);
        // The walk really went somewhere and dropped markers, so equal hashes mean something.
        Assert.True(recorded.Distinct().Count() > Frames / 2);
        // With Space as Jump, six markers drop on frames 45 to 270. Of the five clicks, the one on
        // frame 30 finds none, so two markers are left.
        Assert.Contains(world.Objects, o => o.Name == "Marker");
    }

    [Fact]
    public void A_replay_with_another_seed_is_caught_going_another_way()
    {
        var (recording, _) = ReplayFixtures.Record(Frames, Seed);
        var replay = ReplayInputDevice.Read(new StringReader(recording));
        var world = ReplayFixtures.NewWorld(replay, Seed + 1);
        replay.Attach(world);

        ReplayFixtures.Run(world, Frames);

        // Wanderer adds a random step to its height in every update, so another seed shows in the
        // very first hash.
        Assert.Equal(1, replay.DivergedAtFrame);
        Assert.Contains(world.Log.Recent, l => l.Contains("frame 1."));
    }

    /// <summary>
    /// Walk holds W while frame % 90 is below 50, so frame 10 loses the key, while 77 and 250 (250
    /// % 90 = 70) gain it.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(77)]
    [InlineData(250)]
    public void An_edited_frame_of_input_is_named_as_the_first_that_differs(int frame)
    {
        var (recording, _) = ReplayFixtures.Record(Frames, Seed);
        // Drop the held key of one frame, or hold one where none was.
        var lines = recording.Split('\n');
        // The comma after the number keeps frame 10 from matching frame 100.
        var i = lines.ToList().FindIndex(l => l.StartsWith($"{{\"frame\":{frame},"));
        var edited = InputRecordingFormat.ReadFrame(lines[i], i + 1);
        if (!edited.Input.KeysHeld.Remove(Platform.Input.Key.W)) edited.Input.KeysHeld.Add(Platform.Input.Key.W);
        // The edited frame keeps its old hash, so the changed input leads to a state that no
        // longer fits it.
        lines[i] = InputRecordingFormat.WriteFrame(edited);

        var replay = ReplayInputDevice.Read(new StringReader(string.Join('\n', lines)));
        var world = ReplayFixtures.NewWorld(replay, Seed);
        replay.Attach(world);
        ReplayFixtures.Run(world, Frames);

        Assert.Equal(frame, replay.DivergedAtFrame);
    }

    [Fact]
    public void Frames_after_the_recording_ends_have_no_input()
    {
        var (recording, _) = ReplayFixtures.Record(20, Seed);
        var replay = ReplayInputDevice.Read(new StringReader(recording));
        Assert.NotEmpty(replay.Poll(1).KeysHeld);
        // Jumps from frame 1 straight past the 20 recorded ones, without polling those between.
        var after = replay.Poll(21);
        Assert.Empty(after.KeysHeld);
        Assert.Empty(after.MouseHeld);
        Assert.Equal(System.Numerics.Vector2.Zero, after.MouseDelta);
    }

    [Fact]
    public void Polling_gives_a_copy_so_the_game_cannot_change_the_recording()
    {
        var (recording, _) = ReplayFixtures.Record(5, Seed);
        var replay = ReplayInputDevice.Read(new StringReader(recording));
        // Polls the same frame twice: clearing the first snapshot must not reach the second.
        replay.Poll(1).KeysHeld.Clear();
        Assert.Contains(Platform.Input.Key.W, replay.Poll(1).KeysHeld);
    }

    [Fact]
    public void A_recording_is_read_only_as_far_as_the_replay_has_got()
    {
        // Counts the frames pulled from the sequence below, which has no end, so reading it whole
        // would never return.
        var read = 0;
        IEnumerable<RecordedFrame> Endless()
        {
            for (var f = 1; ; f++)
            {
                read++;
                yield return new RecordedFrame(f, new Platform.Input.InputSnapshot(), null, null);
            }
        }

        using var replay = new ReplayInputDevice(new RecordingHeader(1, 0.02f, null, 1280, 720), Endless());
        for (var f = 1; f <= 10; f++)
        {
            replay.Poll(f);
            Assert.False(replay.EndsAt(f));
        }
        // A line or two ahead, never the whole file.
        Assert.InRange(read, 10, 12);
    }

    /// <summary>
    /// A gap isn't an end: with frames 2 and 5, frames 1, 3 and 4 don't count as the last. An empty
    /// recording ends at frame 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 2, 5 }, 5)]
    [InlineData(new int[0], 1)]
    public void The_replay_ends_at_its_last_recorded_frame(int[] frames, int last)
    {
        using var replay = new ReplayInputDevice(new RecordingHeader(1, 0.02f, null, 1280, 720),
            frames.Select(f => new RecordedFrame(f, new Platform.Input.InputSnapshot(), null, null)));
        var ends = Enumerable.Range(1, last).Where(replay.EndsAt).ToList();
        Assert.Equal(new[] { last }, ends);
    }
}
