using Wobblepot.Desktop.Replay;

namespace Wobblepot.Desktop.Tests.Replay;

public class ReplayTests
{
    private const int Frames = 300;
    private const int Seed = 1234;

    [Fact]
    public void A_replay_of_a_recorded_run_gives_the_same_frames()
    {
        var (recording, recorded) = ReplayFixtures.Record(Frames, Seed);
        var replay = ReplayInputDevice.Read(new StringReader(recording));
        var world = ReplayFixtures.NewWorld(replay, replay.Header.Seed!.Value);
        replay.Attach(world);

        var replayed = ReplayFixtures.Run(world, Frames);

        Assert.Equal(recorded, replayed);
        Assert.Null(replay.DivergedAtFrame);
        Assert.Equal(Frames, replay.LastFrame);
        // The walk really went somewhere and dropped markers, so equal hashes mean something.
        Assert.True(recorded.Distinct().Count() > Frames / 2);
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

        Assert.Equal(1, replay.DivergedAtFrame);
        Assert.Contains(world.Log.Recent, l => l.Contains("frame 1."));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(77)]
    [InlineData(250)]
    public void An_edited_frame_of_input_is_named_as_the_first_that_differs(int frame)
    {
        var (recording, _) = ReplayFixtures.Record(Frames, Seed);
        // Drop the held key of one frame, or hold one where none was.
        var lines = recording.Split('\n');
        var i = lines.ToList().FindIndex(l => l.StartsWith($"{{\"frame\":{frame},"));
        var edited = InputRecordingFormat.ReadFrame(lines[i], i + 1);
        if (!edited.Input.KeysHeld.Remove(Platform.Input.Key.W)) edited.Input.KeysHeld.Add(Platform.Input.Key.W);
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
        replay.Poll(1).KeysHeld.Clear();
        Assert.Contains(Platform.Input.Key.W, replay.Poll(1).KeysHeld);
    }
}
