/*
 * Checks how a player number picks a colour, a colour name and a shared material copy. GetMaterial
 * makes one copy per slot and hands it out again: 0 and 4 share a slot, 1 and 5 share one, and
 * negative numbers have one of their own. Without a world the copies belong to the current thread,
 * so those tests run inside OnFreshLoop to start with empty slots; with a world they belong to
 * that world.
 */
using Wobblepot.Game.Player;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

public class PlayerVariablesTests
{
    /// <summary>
    /// Four colours repeat, so player 5 is red again, while zero and below give white and "none".
    /// The smallest int is included because it has no positive counterpart, which trips code that
    /// negates it.
    /// </summary>
    [Theory]
    // player number, colour (r, g, b), colour name
    [InlineData(-3, 1f, 1f, 1f, "none")]
    [InlineData(0, 1f, 1f, 1f, "none")]
    [InlineData(1, 1f, 0f, 0f, "red")]
    [InlineData(2, 0f, 1f, 0f, "green")]
    [InlineData(3, 0f, 1f, 1f, "cyan")]
    [InlineData(4, 1f, 0.9215686f, 0.01568628f, "yellow")]
    [InlineData(5, 1f, 0f, 0f, "red")]
    [InlineData(int.MinValue, 1f, 1f, 1f, "none")]
    public void Players_take_their_colour_and_its_name_by_number(int player, float r, float g, float b, string name)
    {
        var c = PlayerVariables.GetColor(player);
        // Colour parts are compared with a small tolerance, but alpha has to be exactly 1.
        Assert.Equal((r, g, b, 1f), (MathF.Round(c.R, 5), MathF.Round(c.G, 5), MathF.Round(c.B, 5), c.A), new RoundedTuple());
        Assert.Equal(name, PlayerVariables.GetColorName(player));
    }

    private sealed class RoundedTuple : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f && MathF.Abs(x.Item3 - y.Item3) < 1e-4f && x.Item4 == y.Item4;
        /// <summary>
        /// Values that count as equal within a tolerance must not differ in hash, and a constant is
        /// the simplest way to ensure that.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    /// <summary>Runs <paramref name="body"/> on a fresh game loop thread, where no material copy has been made yet.</summary>
    private static void OnFreshLoop(Action body)
    {
        // An exception escaping a plain thread would bring down the whole test process, so it is
        // carried over and thrown again on the test's thread.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        // Waiting here makes sure the body has finished before its failure is looked at.
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    [Fact]
    public void A_slot_keeps_the_copy_made_first_so_zero_then_four_share_white_and_four_first_shares_yellow()
    {
        var base_ = new Material("Body") { Color = new Color(0.2f, 0.3f, 0.4f) };
        OnFreshLoop(() =>
        {
            // Whoever asks first decides the colour: 0 makes the copy white, and player 4 then
            // gets that same white one although its own colour is yellow.
            var zero = PlayerVariables.GetMaterial(base_, 0);
            Assert.Same(zero, PlayerVariables.GetMaterial(base_, 4));
            Assert.Equal(Color.White, zero.Color);
            Assert.NotSame(base_, zero);
            Assert.Equal(new Color(0.2f, 0.3f, 0.4f), base_.Color);
        });
        OnFreshLoop(() =>
        {
            // A new thread starts with empty slots, so the reverse order can be tried on the same
            // base material.
            var four = PlayerVariables.GetMaterial(base_, 4);
            Assert.Same(four, PlayerVariables.GetMaterial(base_, 0));
            Assert.Equal(PlayerVariables.GetColor(4), four.Color);
        });
    }

    [Fact]
    public void A_negative_player_number_gets_a_white_copy_not_an_exception()
    {
        OnFreshLoop(() =>
        {
            // Player 4 goes first to fill the slot shared with 0; a negative number sent to that
            // slot would come back yellow.
            var yellow = PlayerVariables.GetMaterial(new Material("Body"), 4);
            var negative = PlayerVariables.GetMaterial(new Material("Body"), -3);
            Assert.Equal(Color.White, negative.Color);
            Assert.NotSame(yellow, negative);
            // Neither the other number nor the other base material matters once the slot for
            // negative numbers is filled.
            Assert.Same(negative, PlayerVariables.GetMaterial(new Material("Body"), -1));
        });
    }

    [Fact]
    public void Each_world_keeps_its_own_copies_for_its_life_even_after_another_world_on_the_same_thread()
    {
        var base_ = new Material("Body");
        OnFreshLoop(() =>
        {
            var first = new World(new WorldOptions());
            var red = PlayerVariables.GetMaterial(first, base_, 1);
            // The base material counts only when a slot is first filled, so "Other" is ignored
            // here and player 5 gets player 1's copy.
            Assert.Same(red, PlayerVariables.GetMaterial(first, new Material("Other"), 5));
            Assert.Same(PlayerVariables.GetMaterial(first, base_, -2), PlayerVariables.GetMaterial(first, base_, -7));

            // A later world on the same loop makes its own, so a change one world makes to its copy stays there.
            var second = new World(new WorldOptions());
            var itsRed = PlayerVariables.GetMaterial(second, base_, 1);
            Assert.NotSame(red, itsRed);
            Assert.NotSame(PlayerVariables.GetMaterial(first, base_, -1), PlayerVariables.GetMaterial(second, base_, -1));
            // The call without a world keeps its copies apart from those of both worlds, even on
            // the same thread.
            Assert.NotSame(red, PlayerVariables.GetMaterial(base_, 1));
            Assert.Equal(PlayerVariables.GetColor(1), itsRed.Color);
        });
    }
}
