/*
 * Checks how the player is guided to custards: W_Arrows turns an arrow towards the first one
 * found, ArrowDial leans a drawn arrow by the pot's bearing from the eyes, and NearestCustard
 * keeps the closest as its target. Open and OpenDial each register a small scene in a fresh
 * GameWorld, so expected directions follow from the positions a test passes in. The tests rely on
 * World.Custards() listing the custards in creation order. A destroyed custard takes one frame to
 * go and another to be noticed, hence the pairs of steps after Destroy.
 */
using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Tests.Match;

public class CustardPointerTests
{
    /// <summary>
    /// Both scene builders can use this one name because each call registers it in a GameWorld of
    /// its own.
    /// </summary>
    private const string Field = "PointerField";

    /// <summary>A scene with custards at the given points (created in that order) and a seeker at the origin, 1 unit up.</summary>
    private static GameWorld Open(Vector3[] custards, float scanFrequency = 1f)
    {
        var g = new GameWorld();
        g.World.Scenes.Register(Field, w =>
        {
            foreach (var p in custards)
            {
                var c = w.CreateObject("custard");
                c.Tag = GameTags.Custard;
                c.Transform.Position = p;
            }
            var seeker = w.CreateObject("Seeker");
            seeker.Transform.Position = new Vector3(0f, 1f, 0f);
            var arrow = w.CreateObject("Arrow", seeker.Transform);
            seeker.AddComponent<W_Arrows>(a => a.Arrows = arrow);
            seeker.AddComponent<NearestCustard>(n => n.scanFrequency = scanFrequency);
        });
        // Tests read the arrow and the target straight after this call, without a step, so opening
        // the scene must already have let the components do their first work.
        g.Open(Field);
        return g;
    }

    /// <summary>
    /// This and Nearest need the scene built by Open; the one from OpenDial has no Seeker.
    /// </summary>
    private static GameObject Arrow(GameWorld g) => g.World.Find("Seeker/Arrow")!;
    private static NearestCustard Nearest(GameWorld g) => g.World.Find("Seeker")!.GetComponent<NearestCustard>()!;

    /// <summary>
    /// The expected direction may have any length but zero, as it is normalised here: (4, 0, -4)
    /// becomes about (0.71, 0, -0.71). The forward vector is compared as it is, so it has to be of
    /// unit length.
    /// </summary>
    private static void AssertFacing(Vector3 expected, Vector3 forward)
    {
        expected = Vector3.Normalize(expected);
        Assert.True(Vector3.Distance(expected, forward) < 1e-3f, $"facing {forward}, expected {expected}");
    }

    [Fact]
    public void With_three_left_the_arrow_points_at_the_first_found_even_if_another_is_nearer()
    {
        // Seen from the seeker the custards are 20, 3 and about 11.3 units away, so the first
        // created is also the farthest. Pointing along +Z shows that order decides, not distance.
        using var g = Open(new[] { new Vector3(0f, 1f, 20f), new Vector3(3f, 1f, 0f), new Vector3(-8f, 1f, -8f) });
        AssertFacing(new Vector3(0f, 0f, 1f), Arrow(g).Transform.Forward);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-5f)]
    [InlineData(1f)]
    public void The_arrow_stays_level_whatever_the_height_of_the_custard(float height)
    {
        // The seeker is at height 1, so the cases put the custard above, below and level with it.
        // Only the X and Z offsets, 5 and 5, may shape the direction.
        using var g = Open(new[] { new Vector3(5f, height, 5f), new Vector3(-5f, 1f, 0f) });
        var forward = Arrow(g).Transform.Forward;
        Assert.True(MathF.Abs(forward.Y) < 1e-4f, $"tilted: {forward}");
        AssertFacing(new Vector3(1f, 0f, 1f), forward);
    }

    [Fact]
    public void The_arrow_keeps_turning_for_the_last_pot_and_keeps_its_direction_once_none_is_left()
    {
        var points = new[] { new Vector3(-4f, 1f, 0f), new Vector3(0f, 1f, 9f), new Vector3(4f, 1f, -4f) };
        using var g = Open(points);
        AssertFacing(new Vector3(-1f, 0f, 0f), Arrow(g).Transform.Forward);

        // Take the first away: the arrow follows the new first one.
        var custards = g.World.Custards();
        // The list was taken before anything was destroyed, so its indices keep matching the
        // points throughout the test.
        g.World.Destroy(custards[0]);
        g.Step(2);
        AssertFacing(new Vector3(0f, 0f, 1f), Arrow(g).Transform.Forward);

        // One left: the arrow points at it, and goes on pointing at it as the player moves.
        g.World.Destroy(custards[1]);
        g.Step(2);
        AssertFacing(new Vector3(4f, 0f, -4f), Arrow(g).Transform.Forward);
        // From (4, 1, 4) the last custard at (4, 1, -4) lies straight along -Z, a direction the
        // arrow did not have before the move.
        g.World.Find("Seeker")!.Transform.Position = new Vector3(4f, 1f, 4f);
        g.Step();
        AssertFacing(new Vector3(0f, 0f, -1f), Arrow(g).Transform.Forward);

        // None left: nothing to point at, the arrow stays as it was.
        g.World.Destroy(custards[2]);
        g.Step(2);
        AssertFacing(new Vector3(0f, 0f, -1f), Arrow(g).Transform.Forward);
    }

    /// <summary>
    /// The expected lean is the pot's compass bearing less the yaw of the eyes, wrapped to half a
    /// turn either way. A pot at (0, -10) has bearing 180, so eyes at yaw 200 give -20; one at
    /// (3.64, 10) gives atan(0.364), about 20.
    /// </summary>
    [Theory]
    // yaw of the eyes, where the pot stands (X/Z from the eyes), the lean the drawn arrow shows on the picture
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(0f, 10f, 0f, 90f)]
    [InlineData(0f, -10f, 0f, -90f)]
    [InlineData(0f, 0f, -10f, 180f)]
    [InlineData(90f, 10f, 0f, 0f)]
    [InlineData(90f, 0f, 10f, -90f)]
    [InlineData(0f, 3.64f, 10f, 20f)]
    [InlineData(200f, 0f, -10f, -20f)]
    public void The_drawn_arrow_leans_on_the_picture_by_the_pot_s_bearing(float eyesYaw, float x, float z, float lean)
    {
        using var g = OpenDial(eyesYaw, pitch: 0f, new Vector3(x, 1f, z));
        var face = g.World.Find("Eyes/Arrow/Face")!.Transform;
        var eyes = g.World.Find("Eyes")!.Transform;
        var shown = ArrowDial.ScreenLean(face.Forward, eyes.Rotation);
        // Compared as an angle difference, so 180 and -180 count as the same lean. The Bearing
        // check further down compares plain numbers and needs the sign to match too.
        Assert.True(MathF.Abs(Platform.Mathematics.Mathx.DeltaAngle(lean, shown)) < 0.5f, $"leans {shown:0.0}, expected {lean}");
        // Upright in the picture: the arrow's flat side faces the eyes.
        Assert.True(Vector3.Dot(face.Up, -eyes.Forward) > 0.999f, $"not facing the eyes: {face.Up}");
        Assert.Equal(lean, g.World.Find("Eyes/Arrow")!.GetComponent<ArrowDial>()!.Bearing, 0.5f);
    }

    [Fact]
    public void Looking_down_at_the_ground_a_pot_behind_still_shows_the_arrow_pointing_down()
    {
        using var g = OpenDial(0f, pitch: 60f, new Vector3(0f, 1f, -20f));
        var face = g.World.Find("Eyes/Arrow/Face")!.Transform;
        var eyes = g.World.Find("Eyes")!.Transform;
        // The outer Abs accepts either sign of a half turn, since both draw the arrow pointing
        // down.
        Assert.True(MathF.Abs(MathF.Abs(ArrowDial.ScreenLean(face.Forward, eyes.Rotation)) - 180f) < 0.5f);
    }

    /// <summary>Eyes at the origin turned by <paramref name="yaw"/> and pitched down by <paramref name="pitch"/>, carrying the arrow and its dial, and one pot.</summary>
    private static GameWorld OpenDial(float yaw, float pitch, Vector3 pot)
    {
        var g = new GameWorld();
        g.World.Scenes.Register(Field, w =>
        {
            var c = w.CreateObject("custard");
            c.Tag = GameTags.Custard;
            c.Transform.Position = pot;
            var eyes = w.CreateObject("Eyes");
            eyes.Transform.Position = new Vector3(0f, 1f, 0f);
            eyes.Transform.Rotation = Platform.Mathematics.Mathx.Euler(pitch, yaw, 0f);
            var arrow = w.CreateObject("Arrow", eyes.Transform);
            // A local offset, so the arrow stays below and ahead of the eyes however they are
            // turned.
            arrow.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.85f);
            var face = w.CreateObject("Face", arrow.Transform);
            // Here the arrow object carries W_Arrows and is also what it turns; the dial is given
            // the child Face, which is the part the tests measure.
            arrow.AddComponent<W_Arrows>(a => a.Arrows = arrow);
            arrow.AddComponent<ArrowDial>(d =>
            {
                d.face = face.Transform;
                d.eyes = eyes.Transform;
            });
        });
        g.Open(Field);
        g.Step();
        return g;
    }

    [Fact]
    public void The_nearest_custard_is_found_with_the_earliest_winning_a_tie()
    {
        // The distances are 9, 4, 4 and 7. The second and third tie at 4, and the second must win
        // as the earlier one.
        using var g = Open(new[] { new Vector3(9f, 1f, 0f), new Vector3(0f, 1f, 4f), new Vector3(-4f, 1f, 0f), new Vector3(0f, 1f, -7f) });
        var nearest = Nearest(g);
        var custards = g.World.Custards();

        Assert.Same(custards[1], nearest.target);
        Assert.Equal(4, nearest.taggedGameObjects.Count);
        g.Step();
        Assert.Equal(4f, nearest.newdis, 3);
    }

    [Fact]
    public void Without_custards_there_is_no_target()
    {
        using var g = Open(Array.Empty<Vector3>());
        g.Step(3);
        Assert.Null(Nearest(g).target);
        Assert.Null(Nearest(g).GetNearestTaggedObject());
    }

    [Fact]
    public void A_collected_target_is_replaced_at_once_without_waiting_for_the_next_scan()
    {
        // With 30 seconds between scans, the two frames stepped below cannot reach the timer, so
        // the new target must come from noticing that the old one is gone.
        using var g = Open(new[] { new Vector3(2f, 1f, 0f), new Vector3(0f, 1f, 6f) }, scanFrequency: 30f);
        var nearest = Nearest(g);
        var custards = g.World.Custards();
        Assert.Same(custards[0], nearest.target);

        g.World.Destroy(custards[0]);
        g.Step(); // gone at the end of this frame
        g.Step(); // noticed
        Assert.Same(custards[1], nearest.target);
    }

    [Fact]
    public void The_timer_rescans_at_its_interval_so_a_nearer_custard_wins_only_then()
    {
        using var g = Open(new[] { new Vector3(0f, 1f, 6f), new Vector3(0f, 1f, 30f) }, scanFrequency: 1f);
        var nearest = Nearest(g);
        var custards = g.World.Custards();
        Assert.Same(custards[0], nearest.target);

        // The old target still exists, so nothing but the timer can bring the change. At 0.5
        // seconds the scan is not due yet; at 1.1 seconds the 1-second interval has passed and the
        // custard now 2 units away beats the one at 6.
        custards[1].Transform.Position = new Vector3(0f, 1f, 2f);
        g.StepSeconds(0.5f);
        Assert.Same(custards[0], nearest.target);
        g.StepSeconds(0.6f);
        Assert.Same(custards[1], nearest.target);
        g.Step();
        Assert.Equal(2f, nearest.newdis, 3);
    }
}
