using System.Numerics;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Monster;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>
/// The whole way through the game's real scenes with a gamepad alone, and with the keyboard
/// alone: the mouse never moves. The match is the game's own map (the monster put away), so
/// these share the monster tests' collection.
/// </summary>
[Collection(MonsterCollection.Name)]
public class WithoutMouseTests
{
    private const float W = 1280, H = 720;

    /// <summary>How the route is driven: one device's presses for each step.</summary>
    public sealed record Hands(string Name, Action<GameWorld> Press, Action<GameWorld> Right, Action<GameWorld> Down, Action<GameWorld> Pause)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Hands> Devices() => new()
    {
        new Hands("gamepad", g => g.TapPad(GamepadButton.South), g => g.TapPad(GamepadButton.DPadRight),
            g =>
            {
                // The stick, pushed down and let go.
                g.Input.SetLeftStick(0f, -1f);
                g.Step();
                g.Input.SetLeftStick(0f, 0f);
                g.Step();
            },
            g => g.TapPad(GamepadButton.Start)),
        new Hands("keyboard", g => g.Tap(Key.Enter), g => g.Tap(Key.Tab), g => g.Tap(Key.Down), g => g.Tap(PauseMenu.PauseKey)),
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void From_the_language_screen_to_a_night_match_paused_resumed_caught_and_back_to_the_menu(Hands hands)
    {
        using var g = new GameWorld();
        TestMap.Register(g.World, replaceTemplates: false);
        var mapIdAtLoad = -1;
        g.World.Log.AddSink((_, line) =>
        {
            if (line.StartsWith("Loading scene \"" + SceneNames.SinglePlayer + "\"", StringComparison.Ordinal)) mapIdAtLoad = g.Prefs.GetInt(PreferenceKeys.MapId);
        });

        // The language screen: the focus stands on the language button, ringed.
        g.Open(g.World.Scenes.NameAt(0));
        g.Step();
        Assert.True(g.World.Gui.FocusRingVisible);
        g.AssertFocus(LanguageSelect.LanguageButtonRect(W, H));
        hands.Press(g);
        Assert.True(GuiProbe.Drew(g.World, LanguageSelect.WarningNotice));
        g.Step();
        g.AssertFocus(LanguageSelect.ContinueButtonRect(W, H));
        hands.Press(g);
        g.StepUntil(() => g.SceneName == SceneNames.Privacy, what: "the privacy screen");
        g.Step();

        // The privacy screen's buttons are retained ones: the focus starts on the way on.
        var privacy = g.World.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();
        Assert.Same(privacy.Btn_NextScene, g.World.Gui.FocusedButton);
        hands.Press(g);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, what: "the main menu");
        g.Step();

        // The menu: from the day picture to the night one, and in.
        g.AssertFocus(MainMenu.DayButtonRect(W, H));
        hands.Right(g);
        g.AssertFocus(MainMenu.DuskButtonRect(W, H));
        hands.Right(g);
        g.AssertFocus(MainMenu.NightButtonRect(W, H));
        hands.Press(g);
        g.StepUntil(() => g.SceneName == SceneNames.Map, 120, "the map");
        Assert.Equal(2, mapIdAtLoad);
        foreach (var monster in g.World.Objects.Where(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)").ToArray()) monster.SetActive(false);
        g.Step(30);
        // Playing, there is no ring: the keys and buttons are the avatar's.
        Assert.DoesNotContain(g.World.Gui.Commands, c => c.Color == g.World.Gui.FocusRingColor);

        var pause = g.World.FindObjectsOfType<PauseMenu>().Single();
        hands.Pause(g);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, g.World.Time.TimeScale);
        // Down and back up, then resume.
        hands.Down(g);
        Assert.Equal(1, pause.Focus);
        g.Input.PressPad(GamepadButton.DPadUp);
        g.Step();
        g.Input.ReleasePad(GamepadButton.DPadUp);
        g.Step();
        Assert.Equal(0, pause.Focus);
        hands.Press(g);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, g.World.Time.TimeScale);
        g.Step(10);

        // Caught: the death screen's button has the focus, and it leads to the menu.
        var avatar = g.World.Avatar()!;
        var at = avatar.Transform.Position + new Vector3(20f, 0f, 20f);
        g.World.AddCatchVolume(at, Quaternion.Identity, DeathScreenTemplate.Name);
        g.Step();
        avatar.Transform.Position = at;
        g.Step(3);
        Assert.True(avatar.IsDestroyed);
        var dead = g.World.FindObjectsOfType<YouAreDead>().Single();
        Assert.Same(dead._btnBack, g.World.Gui.FocusedButton);
        hands.Press(g);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 10, "the menu");
        Assert.False(g.World.Rooms().InRoom);
    }
}
