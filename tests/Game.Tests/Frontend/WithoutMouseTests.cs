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
        Assert.True(GuiProbe.Drew(g.World, Game.Texts.GameTexts.For(Game.Texts.TextLanguage.Chinese).Get(Game.Texts.TextKeys.Language.Warning)));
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

/// <summary>The lobby, the create screen and the skin screen without a mouse: typing on the on-screen keyboard from the pad, or on the keyboard.</summary>
public class WithoutMouseFieldsTests
{
    private const float W = 1280, H = 720;

    private static ConnectMenu Lobby(GameWorld g) => g.World.FindObjectsOfType<ConnectMenu>().Single();

    /// <summary>The real menu with the rooms on an in-memory server.</summary>
    private static GameWorld Menu(Network.InMemory.InMemoryRoomServer server)
    {
        var g = new GameWorld();
        g.World.Rooms().Transport = server.CreateTransport();
        g.Open(SceneNames.Menu);
        g.Step();
        return g;
    }

    private static void WaitForLobby(GameWorld g)
    {
        g.StepUntil(() => g.SceneName == SceneNames.Lobby, 10, "the lobby");
        g.StepUntil(() => g.World.Rooms().InLobby, 300, "the lobby to connect");
        g.Step(2);
    }

    [Fact]
    public void With_the_pad_a_nickname_is_typed_on_the_on_screen_keyboard_and_a_room_is_made_and_entered()
    {
        var server = new Network.InMemory.InMemoryRoomServer();
        using var g = Menu(server);
        // Down from the day picture: the online plate below it.
        g.TapPad(GamepadButton.DPadDown);
        g.AssertFocus(OnlinePlate.PlateRect(W, H));
        g.TapPad(GamepadButton.South);
        WaitForLobby(g);

        // The lobby's main action is the create button; up from it, the nickname's field.
        var create = g.Focus();
        Assert.False(g.World.Gui.FocusIsTextField);
        g.MoveFocusUntil(_ => g.World.Gui.FocusIsTextField && g.Focus().Y < create.Y - 50f, () => g.TapPad(GamepadButton.DPadUp));
        g.TapPad(GamepadButton.South);
        Assert.True(g.World.Gui.KeyboardOpen);
        g.EraseOnKeyboard(ConnectMenu.PlayerNameMaxLength);
        Assert.Equal("", Lobby(g).playerName);
        g.TypeOnKeyboard("Pad.Kid_7");
        g.TapPad(GamepadButton.Start);
        Assert.False(g.World.Gui.KeyboardOpen);
        Assert.False(g.World.Gui.HasKeyboardFocus);
        Assert.Equal("Pad.Kid_7", Lobby(g).playerName);

        // Back down to create, and on the create screen the room's name.
        g.MoveFocusUntil(r => r == create, () => g.TapPad(GamepadButton.DPadDown));
        g.TapPad(GamepadButton.South);
        Assert.True(Lobby(g).createRoom);
        g.Step();
        var play = g.Focus();
        g.MoveFocusUntil(_ => g.World.Gui.FocusIsTextField, () => g.TapPad(GamepadButton.DPadUp));
        g.TapPad(GamepadButton.South);
        g.EraseOnKeyboard(ConnectMenu.RoomNameMaxLength);
        g.TypeOnKeyboard("Sofa Room");
        // The keyboard's own done key this time.
        g.TypeOnKeyboardKey(Platform.Gui.OnScreenKeyKind.Done);
        Assert.Equal("Sofa Room", Lobby(g).newRoomName);
        g.MoveFocusUntil(r => r == play, () => g.TapPad(GamepadButton.DPadDown));
        g.TapPad(GamepadButton.South);

        g.StepUntil(() => g.World.Rooms().InRoom, 300, "the room");
        Assert.Equal("Sofa Room", g.World.Rooms().CurrentRoom!.Name);
        Assert.Equal("Pad.Kid_7", g.World.Rooms().LocalPlayer.NickName);
        Assert.True(Lobby(g).connectingToRoom);
    }

    [Fact]
    public void With_the_keyboard_alone_tab_reaches_the_fields_typing_goes_in_and_a_room_is_made_and_entered()
    {
        var server = new Network.InMemory.InMemoryRoomServer();
        using var g = Menu(server);
        g.Tap(Key.Down);
        g.AssertFocus(OnlinePlate.PlateRect(W, H));
        g.Tap(Key.Space);
        WaitForLobby(g);

        var create = g.Focus();
        // Shift+Tab back to the nickname: a field reached from the keyboard takes the typing at once.
        g.MoveFocusUntil(_ => g.World.Gui.FocusIsTextField && g.Focus().Y < create.Y - 50f, () => g.TapBackTab());
        Assert.True(g.World.Gui.HasKeyboardFocus);
        SelectAllAndType(g, "Keys Only");
        Assert.Equal("Keys Only", Lobby(g).playerName);
        // Tab leaves the field for the next control, and on to create.
        g.MoveFocusUntil(r => r == create, () => g.Tap(Key.Tab));
        Assert.False(g.World.Gui.HasKeyboardFocus);
        g.Tap(Key.Enter);
        Assert.True(Lobby(g).createRoom);
        g.Step();

        var play = g.Focus();
        g.MoveFocusUntil(_ => g.World.Gui.FocusIsTextField, () => g.Tap(Key.Up));
        SelectAllAndType(g, "Desk Room");
        g.MoveFocusUntil(r => r == play, () => g.Tap(Key.Tab), most: 20);
        g.Tap(Key.Enter);

        g.StepUntil(() => g.World.Rooms().InRoom, 300, "the room");
        Assert.Equal("Desk Room", g.World.Rooms().CurrentRoom!.Name);
        Assert.Equal("Keys Only", g.World.Rooms().LocalPlayer.NickName);
    }

    private static void SelectAllAndType(GameWorld g, string text)
    {
        g.Input.Press(Key.LeftControl);
        g.Tap(Key.A);
        g.Input.Release(Key.LeftControl);
        g.Input.Type(text);
        g.Step();
    }

    public static TheoryData<bool> Pad() => new() { true, false };

    [Theory]
    [MemberData(nameof(Pad))]
    public void The_privacy_screens_pages_open_from_their_buttons_and_the_win_screens_button_leads_to_the_menu(bool pad)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Privacy);
        g.Step();
        var privacy = g.World.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();
        // One row: the policy, the way on (where the focus starts), customer service.
        Assert.Same(privacy.Btn_NextScene, g.World.Gui.FocusedButton);
        foreach (var (button, call, left) in new[] { (privacy.Btn_Privacy, "OpenPrivacyPolicy", true), (privacy.Btn_KeFu, "OpenCustomerService", false) })
        {
            g.MoveFocusUntil(_ => ReferenceEquals(g.World.Gui.FocusedButton, button), () =>
            {
                if (pad) g.TapPad(left ? GamepadButton.DPadLeft : GamepadButton.DPadRight);
                else if (left) g.TapBackTab();
                else g.Tap(Key.Tab);
            }, most: 3);
            if (pad) g.TapPad(GamepadButton.South);
            else g.Tap(Key.Enter);
            Assert.Equal(call, g.Publisher.Calls[^1]);
        }

        g.Open(SceneNames.Win);
        g.Step();
        g.AssertFocus(WinScreen.ButtonRect(W, H));
        if (pad) g.TapPad(GamepadButton.South);
        else g.Tap(Key.Space);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 10, "the menu");
    }

    [Theory]
    [MemberData(nameof(Pad))]
    public void The_skin_screens_five_addresses_are_filled_and_worn_and_the_way_back_is_east_or_escape(bool pad)
    {
        using var g = new GameWorld();
        g.Open(SceneNames.Menu);
        g.Step();
        // The skins plate: right of the settings button, below the night picture.
        if (pad)
        {
            g.TapPad(GamepadButton.DPadRight);
            g.TapPad(GamepadButton.DPadRight);
            g.TapPad(GamepadButton.DPadDown);
        }
        else
        {
            // Day, dusk, night, online, settings, skins in reading order.
            for (var i = 0; i < 5; i++) g.Tap(Key.Tab);
        }
        g.AssertFocus(SkinsButton.PlateRect(W, H));
        if (pad) g.TapPad(GamepadButton.South);
        else g.Tap(Key.Enter);
        g.StepUntil(() => g.SceneName == SceneNames.Skins, 10, "the skin screen");
        g.Step();

        // The focus starts on the hat's field; each row's field is one step down.
        var keys = new[] { PreferenceKeys.HatUrl, PreferenceKeys.HeadUrl, PreferenceKeys.BodyUrl, PreferenceKeys.ArmsUrl, PreferenceKeys.LegsUrl };
        for (var row = 0; row < keys.Length; row++)
        {
            g.AssertFocus(SkinScreen.FieldRect(W, H, row));
            var address = $"http://a.b/{row}.png";
            if (pad)
            {
                g.TapPad(GamepadButton.South);
                g.TypeOnKeyboard(address);
                g.TapPad(GamepadButton.Start);
                g.TapPad(GamepadButton.DPadDown);
            }
            else
            {
                Assert.True(g.World.Gui.HasKeyboardFocus || row == 0);
                if (row == 0) g.Tap(Key.Enter);
                g.Input.Type(address);
                g.Step();
                g.Tap(Key.Tab);
            }
            Assert.Equal(address, g.Prefs.GetString(keys[row]));
        }

        // Then the switch that wears them, pressed like a button.
        g.AssertFocus(SkinScreen.UseSkinsRect(W, H));
        if (pad) g.TapPad(GamepadButton.South);
        else g.Tap(Key.Space);
        Assert.Equal(Game.Player.ChangeSkin.CustomSkinsOn, g.Prefs.GetInt(PreferenceKeys.CustomSkin));

        if (pad) g.TapPad(GamepadButton.East);
        else g.Tap(Key.Escape);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 10, "the menu");
    }
}
