using Wobblepot.Game.Chat;
using Wobblepot.Game.Focus;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Focus;

/// <summary>Who gets Escape, Enter and the scene's own keys: in a match with the overlay, its settings panel and the chat, and on the menu with its panel.</summary>
public class ModalMatchTests
{
    private static void AddPause(World world)
    {
        var pause = world.CreateObject("Pause");
        pause.AddComponent<PauseMenu>(p => p.panel = pause.AddComponent<SettingsPanel>());
    }

    /// <summary>A single-player match with the game's own avatar and the pause overlay.</summary>
    private static GameWorld Offline(int mapId = 0)
    {
        var g = AvatarPlay.Offline(beforeMap: g => GameSettings.MapId.Write(g.Prefs, mapId));
        AddPause(g.World);
        g.Step(2);
        return g;
    }

    private static PauseMenu Pause(GameWorld g) => g.World.FindObjectsOfType<PauseMenu>().Single();

    // Something else opened a second panel over the overlay: the panel on top has the keys, and
    // its Escape closes it alone. The overlay neither moves its choice nor resumes under it.
    [Fact]
    public void With_a_second_settings_panel_over_the_pause_escape_closes_only_that_panel()
    {
        using var g = Offline();
        var scene = g.SceneName;
        g.Tap(Key.P);
        var pause = Pause(g);
        Assert.True(pause.IsPaused);
        var other = g.World.CreateObject("Other settings").AddComponent<SettingsPanel>();
        g.Step();
        other.Open();
        g.Step();

        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        Assert.Equal(0, pause.Focus);
        Assert.False(pause.panel!.IsOpen);

        g.Tap(Key.Escape);
        Assert.False(other.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, g.World.Time.TimeScale);
        g.Step(10);
        Assert.Equal(scene, g.SceneName);

        // At the overlay Escape keeps its meaning: it leaves the match.
        g.Tap(Key.Escape);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 60, "the menu");
    }

    // The chat's line stands above the overlay whichever opened first (here both in one frame):
    // Escape closes the line, and the overlay and the match stay.
    [Fact]
    public void Escape_with_the_chat_open_in_a_paused_match_closes_only_the_chat()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", new TestMapLayout { Chat = true }, beforeMap: g =>
            g.World.Scenes.SceneLoaded += s => { if (s.Name == TestMap.Name) AddPause(g.World); });
        match.Settle();
        var chat = ann.World.Find(ObjectNames.Mechanics)!.GetComponent<MultiplayerChat>()!;
        var pause = Pause(ann);

        ann.Input.Press(Key.Enter);
        ann.Input.Press(Key.P);
        match.Step();
        ann.Input.Release(Key.Enter);
        ann.Input.Release(Key.P);
        match.Step();
        Assert.True(chat.isChatting);
        Assert.True(pause.IsPaused);
        Assert.Equal(FocusKind.Chat, FocusStack.Of(ann.World).Top);

        ann.Input.Type("hi");
        match.Step();
        ann.Tap(Key.Escape);
        match.Settle();
        Assert.False(chat.isChatting);
        Assert.Equal("", chat.chatInput);
        Assert.True(pause.IsPaused);
        Assert.True(ann.World.Rooms().InRoom);
        Assert.Equal(TestMap.Name, ann.SceneName);

        // Now at the overlay: Escape resumes and leaves.
        ann.Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(ann.World.Rooms().InRoom);
        ann.ErrorsExpected = true;
    }

    public static TheoryData<string> MatchKeys() => new() { "custard count", "look", "light" };

    // Waiting for a new binding, the panel takes the next key as the binding; the match, stopped
    // behind the overlay, does not act on that key too.
    [Theory]
    [MemberData(nameof(MatchKeys))]
    public void A_key_pressed_to_bind_it_at_the_pause_is_the_binding_and_nothing_in_the_match(string what)
    {
        // At night, when the avatar carries its torch.
        using var g = Offline(mapId: 2);
        var torch = g.World.FindObjectsOfType<toggleLight>().First(t => !t.IsDestroyed);
        torch.Enabled = true;
        var light = torch.GetComponent<Light>()!;
        var look = g.World.FindObjectsOfType<ToggleMode>().First(t => !t.IsDestroyed);
        g.Step();
        var lit = light.Enabled;
        var classic = GameSettings.ClassicLook.Read(g.Prefs);
        var key = what switch
        {
            "custard count" => KeyBindings.Get(g.Prefs, BoundAction.CustardsLeft),
            "look" => KeyBindings.Get(g.Prefs, BoundAction.LookToggle),
            _ => ButtonNames.ToggleLightKey,
        };
        // Free, the key acts in the match (here the light, as a check that the torch listens).
        if (what == "light")
        {
            g.Tap(key);
            Assert.NotEqual(lit, light.Enabled);
            g.Tap(key);
            Assert.Equal(lit, light.Enabled);
        }

        g.Tap(Key.P);
        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        var panel = Pause(g).panel!;
        Assert.True(panel.IsOpen);
        panel.ShowPage(panel.Pages.Count - 1);
        for (var i = 0; i <= (int)BoundAction.Jump; i++) g.Tap(Key.Down);
        g.Tap(Key.Enter);
        Assert.Equal(BoundAction.Jump, panel.Capturing);

        g.Tap(key);
        Assert.Null(panel.Capturing);
        Assert.Equal(key, KeyBindings.Get(g.Prefs, BoundAction.Jump));
        Assert.False(g.World.Counter().showcounter);
        Assert.Equal(classic, GameSettings.ClassicLook.Read(g.Prefs));
        Assert.Equal(lit, light.Enabled);
        Assert.NotNull(look);
    }

    // The same on the main menu: its backdrop follows the look key, but not while the panel waits
    // for a key to bind.
    [Fact]
    public void On_the_menu_the_look_key_pressed_to_bind_it_is_the_binding_and_leaves_the_backdrop_alone()
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Menu);
        g.Step(2);
        var key = KeyBindings.Get(g.Prefs, BoundAction.LookToggle);
        var classic = GameSettings.ClassicLook.Read(g.Prefs);
        g.Tap(key);
        Assert.NotEqual(classic, GameSettings.ClassicLook.Read(g.Prefs));
        classic = !classic;

        var panel = g.World.FindObjectsOfType<SettingsPanel>().Single();
        panel.Open();
        panel.ShowPage(panel.Pages.Count - 1);
        g.Step();
        for (var i = 0; i <= (int)BoundAction.Crouch; i++) g.Tap(Key.Down);
        g.Tap(Key.Enter);
        Assert.Equal(BoundAction.Crouch, panel.Capturing);
        g.Tap(key);
        Assert.Equal(key, KeyBindings.Get(g.Prefs, BoundAction.Crouch));
        Assert.Equal(classic, GameSettings.ClassicLook.Read(g.Prefs));

        // Closed by Escape, the panel gives the menu back its keys (and Escape itself stays the panel's).
        g.Tap(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.Equal(SceneNames.Menu, g.SceneName);
        g.Tap(key);
        Assert.NotEqual(classic, GameSettings.ClassicLook.Read(g.Prefs));
    }
}
