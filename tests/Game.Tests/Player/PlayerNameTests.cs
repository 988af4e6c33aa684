/*
 * Checks the owner's name drawn above remote avatars. Room joins two games, gives Bea a camera
 * facing Ann's avatar or turned away from it, and settles the match so that a frame has been
 * drawn; LabelText then picks the labels out of the recorded GUI commands. Position, colour and
 * size are compared with the camera's projection and with PlayerName's own helpers, which are also
 * tested alone.
 */
using System.Numerics;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

public class PlayerNameTests
{
    private static readonly TestMapLayout WithLabels = new() { Labels = true };

    /// <summary>Ann and Bea in one room; Bea looks at Ann's avatar from 10 units south, or away from it.</summary>
    private static (OnlineMatch Match, GameWorld Ann, GameWorld Bea) Room(string annName = "Ann", bool beaCamera = true, bool lookAway = false, GameWorld? beaGame = null)
    {
        var match = new OnlineMatch();
        var ann = match.Enter(annName, WithLabels);
        var bea = match.Enter("Bea", WithLabels, game: beaGame);
        if (beaCamera)
        {
            var eye = bea.World.CreateObject("Eye");
            // The camera is looked up by this tag, and without a main camera no label is drawn.
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = TestMap.StartPosition + new Vector3(0f, 0f, -10f);
            if (lookAway) eye.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
            eye.AddComponent<Camera>();
        }
        // Settling comes after the camera is in place, so that the recorded commands belong to a
        // view that includes it.
        match.Settle();
        // The match is still open when it is returned; each caller takes it over with a using.
        return (match, ann, bea);
    }

    /// <summary>
    /// Single fails on none or several, so the helper also asserts that exactly one live avatar
    /// here belongs to someone else.
    /// </summary>
    private static GameObject RemoteAvatar(World w) => w.Objects.Single(o =>
        o.Name == TestMap.PlayerClone && !o.IsDestroyed && o.GetComponent<NetworkView>() is { IsMine: false });

    /// <summary>
    /// The depth tells labels from other text in the same frame.
    /// </summary>
    private static List<GuiDrawCommand> LabelText(World w) =>
        w.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Depth == PlayerName.LabelDepth).ToList();

    [Fact]
    public void A_remote_avatar_shows_its_owners_name_in_bold_green_above_it_and_the_own_avatar_shows_none()
    {
        var (match, ann, bea) = Room();
        using var _ = match;

        var own = bea.World.Avatar()!.GetComponent<PlayerName>()!;
        Assert.False(own.Enabled);
        var label = RemoteAvatar(bea.World).GetComponent<PlayerName>()!;
        Assert.Equal("Ann", label.playerName);

        var text = Assert.Single(LabelText(bea.World));
        Assert.Equal("Ann", text.Text);
        Assert.True(text.Bold);
        Assert.True(text.Color.R < 0.01f && text.Color.B < 0.01f && text.Color.G > 0.8f, text.Color.ToString());

        // Centred over the avatar, its bottom edge on the point just above the head, sized by distance.
        var camera = Camera.GetMain(bea.World)!;
        // The anchor is a point above the avatar's origin, and the size further down is measured
        // to this point too, not to the feet.
        var head = RemoteAvatar(bea.World).Transform.Position + new System.Numerics.Vector3(0f, PlayerName.AboveHead, 0f);
        var p = camera.WorldToScreenPoint(head);
        var rect = PlayerName.LabelRect(p.X, p.Y, 720f);
        Assert.Equal(p.X, text.Rect.X + text.Rect.Width / 2f, 1);
        // The drawn text may end up to 8 pixels above the bottom of its rectangle, but never below
        // it.
        Assert.InRange(text.Rect.YMax, rect.YMax - 8f, rect.YMax);
        // Screen points count upwards from the bottom and GUI rectangles downwards from the top,
        // so a height turns into 720 - p.Y.
        Assert.Equal(720f - p.Y, rect.YMax, 3);
        Assert.Equal(300f, rect.Width);
        var body = camera.WorldToScreenPoint(RemoteAvatar(bea.World).Transform.Position);
        Assert.True(720f - body.Y > text.Rect.YMax, "the label covers the body");
        Assert.Equal(PlayerName.FontSizeAt(System.Numerics.Vector3.Distance(camera.Transform.Position, head)), text.FontSize);

        // Ann's own game has no camera: no label there, and no failure.
        Assert.Empty(LabelText(ann.World));
        ann.AssertNoErrors();
    }

    [Fact]
    public void An_avatar_behind_the_camera_has_no_label()
    {
        var (match, _, bea) = Room(lookAway: true);
        using var __ = match;
        // Makes sure the case is the intended one: a depth of zero or less means the avatar is
        // behind the camera, where a projected point would still have X and Y.
        Assert.True(Camera.GetMain(bea.World)!.WorldToScreenPoint(RemoteAvatar(bea.World).Transform.Position).Z <= 0f);
        Assert.Empty(LabelText(bea.World));
    }

    /// <summary>
    /// Closing angle brackets and control characters are left out and the rest is kept. Without its
    /// "&gt;" no tag is complete, so "&lt;size=90&gt;A" shows as "&lt;size=90A".
    /// </summary>
    [Theory]
    // name as the owner set it, as the label shows it
    [InlineData("</b><color=red>Evil", "</b<color=redEvil")]
    [InlineData("<size=90>A</size>", "<size=90A</size")]
    [InlineData("Li\nne\u0007", "Line")]
    public void A_name_from_another_client_is_plain_text_in_the_label(string nickName, string shown)
    {
        var (match, _, bea) = Room(annName: nickName);
        using var _ = match;
        var runs = LabelText(bea.World);
        // The label may be drawn in several runs, so the texts are joined. Equal size, bold and no
        // red in each run show that no markup took effect.
        Assert.Equal(shown, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.True(r.Bold && r.Color.R < 0.01f && r.FontSize == runs[0].FontSize));
    }

    /// <summary>
    /// The size shrinks with distance down to a floor: 20 and 120 units both give 13.
    /// </summary>
    [Theory]
    // world units from the eye, font size in pixels
    [InlineData(2f, 26)]
    [InlineData(10f, 20)]
    [InlineData(20f, 13)]
    [InlineData(120f, 13)]
    public void A_label_is_large_close_by_and_small_far_off_but_never_unreadable(float distance, int size)
    {
        Assert.Equal(size, PlayerName.FontSizeAt(distance));
    }

    [Fact]
    public void On_a_phone_the_label_size_follows_the_screen()
    {
        // The helper is checked alone first, then through a drawn label, which shows that a mobile
        // game really takes this size instead of the one by distance.
        Assert.Equal(45, PlayerName.PhoneFontSize(1920, 1080));
        var (match, _, bea) = Room(beaGame: new GameWorld(mobile: true, width: 1920, height: 1080));
        using var _ = match;
        Assert.Equal(45, Assert.Single(LabelText(bea.World)).FontSize);
    }
}
