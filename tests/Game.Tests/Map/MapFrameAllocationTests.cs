using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Map;

/// <summary>
/// A frame of the real map in single play, once everything has run once, allocates nothing: the
/// avatar walking and turning, the monster hunting it, the custard pointer scanning, sounds and
/// streams going on. Garbage made at every frame adds up to collections that stall the game, so
/// this catches a new per-frame allocation as soon as it is written.
/// </summary>
public sealed class MapFrameAllocationTests
{
    // Ten seconds in: the objective has been shown and hidden, every path of the hunt has run.
    private const int WarmupFrames = 600, MeasuredFrames = 300;

    // Frames forward is held, then let go (0: held for good). A press of a third of a second
    // is a hold, not the first half of a double tap, so nothing is logged.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 10)]
    public void A_steady_frame_of_the_map_with_the_avatar_walking_and_the_monster_hunting_allocates_nothing(int heldFrames, int releasedFrames)
    {
        // The match is the same frame for frame every time it is played, and so is any garbage it
        // makes. Once, in a fresh process under a suite busy on every core, one frame was seen with
        // 8,168 bytes that the same match played again did not make: a match that allocated is
        // played once more, and only garbage that comes back both times fails.
        var first = PlayAndMeasure(heldFrames, releasedFrames);
        if (first.Bytes == 0) return;
        var again = PlayAndMeasure(heldFrames, releasedFrames);
        Assert.True(again.Bytes == 0,
            $"{again.Bytes} bytes allocated over {MeasuredFrames} frames ({again.Frames}); the first time {first.Bytes} bytes ({first.Frames})");
    }

    private static (long Bytes, string Frames) PlayAndMeasure(int heldFrames, int releasedFrames)
    {
        using var stage = new MapStage();
        var g = stage.Game;
        var monster = stage.World.FindObjectOfType<GrimbleTankMovement>() ?? throw new InvalidOperationException("no monster");
        var avatar = stage.World.FindWithTag(GameTags.Player) ?? throw new InvalidOperationException("no avatar");
        // The hunt is what is measured, not the wait in the den before it.
        monster.GetComponent<MonsterWake>()!.WakeNow();
        // Captions off, as they were by default when this was written: a caption line showing up
        // for the first time grows the GUI's lists once, which is no steady cost of a frame.
        Game.Settings.GameSettings.Captions.Write(stage.Game.Prefs, false);
        // Forward pushed, the mouse turning a little every frame: a walk in a wide circle.
        var frame = 0;
        for (var i = 0; i < WarmupFrames; i++) Frame();
        var avatarFrom = avatar.Transform.Position;
        var monsterFrom = monster.Transform.Position;

        // Each frame measured on its own, so nothing of the test's own loop is counted.
        long allocated = 0;
        var allocating = new List<string>();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            allocated += bytes;
            if (allocating.Count < 10) allocating.Add($"frame {WarmupFrames + i}: {bytes} bytes, {GC.CollectionCount(0) - collections} collections during it");
        }

        Assert.False(avatar.IsDestroyed, "the monster caught the avatar: the frames measured were not the hunt");
        Assert.True(Vector3.Distance(avatarFrom, avatar.Transform.Position) > 15f, "the avatar did not walk");
        Assert.True(Vector3.Distance(monsterFrom, monster.Transform.Position) > 10f, "the monster did not hunt");
        return (allocated, string.Join(", ", allocating));

        void Frame()
        {
            var inCycle = releasedFrames == 0 ? 0 : frame % (heldFrames + releasedFrames);
            if (inCycle == 0) g.Input.Press(Key.W);
            else if (inCycle == heldFrames) g.Input.Release(Key.W);
            frame++;
            g.Input.MoveMouseBy(2f, 0f);
            g.Step();
        }
    }
}
