/*
 * Puts catch volumes into a small test map, moves an avatar into them and checks what the catch
 * leaves behind: a destroyed avatar, one death screen and one interstitial. Offline tests run in a
 * single world; the online one runs two clients, each with its own world and volumes, to show that
 * only the owner's client makes the catch. Volumes are added and given a frame before anything is
 * moved into them. The last tests go on from the catch to the screen's texts and its button back
 * to the menu.
 */
using System.Numerics;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Match;

public class CaptureTests
{
    /// <summary>
    /// Instances carry the "(Clone)" suffix, so matching the full name counts the screens shown and
    /// not the template.
    /// </summary>
    private const string DeathClone = DeathScreenTemplate.Name + "(Clone)";

    /// <summary>
    /// The language is stored before the map opens, so it is in place for everything the scene
    /// builds. Null leaves the preference unset, which is a different case from storing 0.
    /// </summary>
    private static GameWorld OfflineMap(int? language = null)
    {
        var g = new GameWorld();
        if (language is { } l) g.Prefs.SetInt(PreferenceKeys.Language, l);
        TestMap.Register(g.World);
        g.OpenOffline();
        return g;
    }

    /// <summary>
    /// Destroyed objects are filtered out, so the count is of screens still standing.
    /// </summary>
    private static List<GameObject> DeathScreens(World w) => w.Objects.Where(o => o.Name == DeathClone && !o.IsDestroyed).ToList();

    /// <summary>
    /// Position and Euler angles of a volume: unturned, turned about one axis, and turned about
    /// two.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Volumes() => new()
    {
        { new Vector3(10f, 1f, -10f), new Vector3(0f, 0f, 0f) },
        { new Vector3(-20f, 1f, 15f), new Vector3(0f, 135f, 0f) },
        { new Vector3(3f, 1f, 3f), new Vector3(10f, 270f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_own_avatar_is_removed_and_the_death_screen_stands_at_the_fixed_point_turned_like_the_volume(Vector3 at, Vector3 euler)
    {
        using var g = OfflineMap();
        var rotation = Mathx.Euler(euler);
        g.World.AddCatchVolume(at, rotation, DeathScreenTemplate.Name);
        // Kept from before the catch, because afterwards the world no longer hands out this avatar
        // to ask about.
        var avatar = g.World.Avatar()!;
        // Adverts are compared with this count, so the test does not depend on none having been
        // shown while the map opened.
        var adverts = g.Publisher.InterstitialCount;
        g.Step();

        g.World.Teleport(at);
        g.Step();

        Assert.True(avatar.IsDestroyed);
        var screen = Assert.Single(DeathScreens(g.World));
        // The position is the same for every volume; only the rotation is taken from the one that
        // made the catch.
        Assert.True(Mathx.Same(KillPlayer.DeathScreenPosition, screen.Transform.Position));
        Assert.True(Mathx.Angle(rotation, screen.Transform.Rotation) < 0.01f);
        Assert.Equal(adverts + 1, g.Publisher.InterstitialCount);

        // The match goes on behind it, and nothing more is caught or advertised.
        g.Step(30);
        Assert.Single(DeathScreens(g.World));
        Assert.Equal(adverts + 1, g.Publisher.InterstitialCount);
        // A catch neither changes the scene nor leaves the room; that waits for the button.
        Assert.Equal(TestMap.Name, g.SceneName);
        Assert.True(g.World.Rooms().InRoom);
    }

    [Fact]
    public void Two_volumes_reaching_the_avatar_in_one_frame_catch_it_once()
    {
        using var g = OfflineMap();
        var at = new Vector3(12f, 1f, 12f);
        g.World.AddCatchVolume(at, Quaternion.Identity, DeathScreenTemplate.Name);
        // Half a unit apart, so one teleport puts the avatar within reach of both in the same
        // frame. If each made its own catch, there would be two screens and two adverts.
        g.World.AddCatchVolume(at + new Vector3(0.5f, 0f, 0f), Quaternion.Identity, DeathScreenTemplate.Name);
        var adverts = g.Publisher.InterstitialCount;
        g.Step();

        g.World.Teleport(at);
        g.Step();

        Assert.Single(DeathScreens(g.World));
        Assert.Equal(adverts + 1, g.Publisher.InterstitialCount);
    }

    /// <summary>
    /// Each row lacks one thing: the first has the player's tag but no network view, the others
    /// have a view but the wrong tag. Neither is enough alone.
    /// </summary>
    [Theory]
    [InlineData("Player", false)]
    [InlineData("Untagged", true)]
    [InlineData("custard", true)]
    public void Colliders_that_are_not_an_owned_player_avatar_are_ignored(string tag, bool withView)
    {
        using var g = OfflineMap();
        var at = new Vector3(-12f, 1f, 12f);
        g.World.AddCatchVolume(at, Quaternion.Identity, DeathScreenTemplate.Name);
        var walker = g.World.CreateObject("Walker");
        walker.Tag = tag;
        // Starts well away from the volume, so that the later move is what brings it in.
        walker.Transform.Position = new Vector3(-30f, 1f, -30f);
        // Gives the walker a collider, without which the volume would have nothing to notice and
        // the test would prove nothing.
        walker.AddComponent<CharacterController>();
        if (withView) walker.AddComponent<NetworkView>();
        var adverts = g.Publisher.InterstitialCount;
        g.Step(2);

        walker.Transform.Position = at;
        g.Step(2);

        Assert.False(walker.IsDestroyed);
        Assert.Empty(DeathScreens(g.World));
        Assert.Equal(adverts, g.Publisher.InterstitialCount);
    }

    [Fact]
    public void Another_players_avatar_passes_through_and_only_its_owner_is_caught()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann");
        var bea = match.Enter("Bea");
        var annOnly = new Vector3(14f, 1f, -14f);
        var both = new Vector3(-14f, 1f, -14f);
        ann.World.AddCatchVolume(annOnly, Quaternion.Identity, DeathScreenTemplate.Name);
        ann.World.AddCatchVolume(both, Quaternion.Identity, DeathScreenTemplate.Name);
        bea.World.AddCatchVolume(both, Quaternion.Identity, DeathScreenTemplate.Name);
        // Ann's scene holds two player clones; the one whose view is not hers is Bea's copy.
        var beaOnAnn = ann.World.Objects.Single(o => o.Name == TestMap.PlayerClone && !o.GetComponent<NetworkView>()!.IsMine);
        var annAdverts = ann.Publisher.InterstitialCount;
        match.Step();

        // Bea walks into a volume that stands only in Ann's scene: her copy there passes through.
        bea.World.Teleport(annOnly);
        // The move has to cross the network first. Checked any earlier, the copy would count as
        // spared before it had reached the volume.
        match.StepUntil(() => Vector3.Distance(beaOnAnn.Transform.Position, annOnly) < 0.01f, "Bea's copy to arrive");
        match.Settle();
        Assert.False(beaOnAnn.IsDestroyed);
        Assert.Empty(DeathScreens(ann.World));
        Assert.Equal(annAdverts, ann.Publisher.InterstitialCount);

        // A volume both scenes hold: Bea is caught on her own client, and her avatar leaves Ann's scene too.
        bea.World.Teleport(both);
        match.StepUntil(() => beaOnAnn.IsDestroyed, "Bea's avatar to vanish for Ann");
        Assert.Single(DeathScreens(bea.World));
        // Ann's own volume stands at this point too, so the absence of a screen here shows that
        // the copy vanished through Bea's catch and not through one made by Ann's client.
        Assert.Empty(DeathScreens(ann.World));
        Assert.Equal(annAdverts, ann.Publisher.InterstitialCount);
        Assert.NotNull(ann.World.Avatar());
    }

    // The button speaks the player's language too (it used to read "主菜单" in Spanish).
    public static TheoryData<int?, string, string> DeathTexts() => new()
    {
        { 1, "Has Sido Atrapado", "Menú Principal" },
        { 0, "你被抓住了", "主菜单" },
        { 2, "You were caught", "Main Menu" },
        { -1, "你被抓住了", "主菜单" },
        { null, "你被抓住了", "主菜单" },
    };

    [Theory]
    [MemberData(nameof(DeathTexts))]
    public void The_death_screen_and_its_main_menu_button_read_the_stored_language(int? language, string message, string button)
    {
        // A stored -1 and no stored value at all both give the same texts as 0.
        using var g = OfflineMap(language);
        g.World.AddCatchVolume(new Vector3(8f, 1f, 8f), Quaternion.Identity, DeathScreenTemplate.Name);
        g.Step();
        g.World.Teleport(new Vector3(8f, 1f, 8f));
        g.Step(2);

        var dead = Assert.Single(DeathScreens(g.World)).GetComponent<YouAreDead>()!;
        Assert.Equal(message, dead.Tip.Text);
        Assert.Equal(button, dead.btntext.Text);
        // Checks for the same object, not equal text, so the label read above is the one the
        // button really uses.
        Assert.Same(dead._btnBack.Label, dead.btntext);
    }

    [Fact]
    public void The_death_screen_button_leaves_the_room_and_loads_the_menu_at_once()
    {
        using var g = OfflineMap();
        g.World.AddCatchVolume(new Vector3(8f, 1f, -8f), Quaternion.Identity, DeathScreenTemplate.Name);
        g.Step();
        g.World.Teleport(new Vector3(8f, 1f, -8f));
        g.Step(2);
        var dead = Assert.Single(DeathScreens(g.World)).GetComponent<YouAreDead>()!;
        var button = dead._btnBack.GetComponent<UiRect>()!.ScreenRect;
        // A rectangle without size would leave the click below with no button to hit.
        Assert.True(button.Width > 0 && button.Height > 0);
        // Only log lines written after this point count, so an earlier scene load cannot satisfy
        // the check.
        var before = g.Log.Count;

        g.Click(button.X + button.Width / 2, button.Y + button.Height / 2);

        // Checked straight after the click, with no further step in between: the room is left and
        // the load begun at once, while the menu scene itself may take some frames to arrive.
        Assert.False(g.World.Rooms().InRoom);
        Assert.Contains(g.Log.Skip(before), l => l == $"Loading scene \"{SceneNames.Menu}\".");
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 10, "the menu");
    }
}
