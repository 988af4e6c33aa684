/*
 * Plays short matches with simulated keys, pad buttons and sounds, and checks the pause overlay,
 * the caption lines and the volume groups. Match builds the offline world with its pause menu,
 * settings panel, captions and volumes; the online test adds the pause objects itself when the map
 * loads. Tests then change input, preferences or sounds, step the world so that the components
 * react, and read back component state, the clock, the scene name or the text GuiProbe saw drawn.
 * Sounding and Source create the captioned sounds, placed relative to the listener.
 */
using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Tests.Frontend;
using Wobblepot.Game.Tests.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Settings;

/// <summary>The pause overlay, the sound captions and the volumes, in a single-player match with the game's own avatar.</summary>
public class PauseAndCaptionsTests
{
    /// <summary>
    /// The callback runs before the pause, caption and volume components exist, so preferences
    /// written in it are in place for their first frame. Preferences changed after Match returns
    /// need another step to show.
    /// </summary>
    private static GameWorld Match(Action<GameWorld>? before = null)
    {
        var g = AvatarPlay.Offline();
        before?.Invoke(g);
        var pause = g.World.CreateObject("Pause");
        var panel = pause.AddComponent<SettingsPanel>();
        // The menu gets its panel in the configuring callback, so the panel component has to be
        // added first.
        pause.AddComponent<PauseMenu>(p => p.panel = panel);
        g.World.CreateObject("Captions").AddComponent<SoundCaptions>();
        g.World.CreateObject("Volumes").AddComponent<SoundVolumes>();
        g.Step(2);
        return g;
    }

    /// <summary>
    /// Single makes a missing or doubled menu fail here instead of letting a test look at the wrong
    /// one.
    /// </summary>
    private static PauseMenu Pause(GameWorld g) => g.World.FindObjectsOfType<PauseMenu>().Single();
    private static SoundCaptions Captions(GameWorld g) => g.World.FindObjectsOfType<SoundCaptions>().Single();

    [Fact]
    public void P_stops_an_offline_match_and_the_sounds_and_p_again_goes_on_where_it_stood()
    {
        using var g = Match();
        var avatar = g.Own();
        var source = avatar.GetComponent<AudioSource>()!;
        g.Input.Press(Key.W);
        // Walking is what makes the avatar's audio source play, so there is a sound for the pause
        // to stop.
        g.Step(20);
        Assert.True(source.IsPlaying);

        g.Tap(Key.P);
        Assert.True(Pause(g).IsPaused);
        Assert.True(Pause(g).StopsWorld);
        Assert.False(g.World.Screen.CursorLocked);
        // Position and clock are taken after the pause has begun and must be exactly equal 60
        // steps later; any drift means that something still runs.
        var at = avatar.Transform.Position;
        var clock = g.World.Time.Time;
        g.Step(60);
        Assert.Equal(at, avatar.Transform.Position);
        Assert.Equal(clock, g.World.Time.Time);
        Assert.True(source.IsPaused);
        Assert.True(GuiProbe.Drew(g.World, "暂停"));

        g.Tap(Key.P);
        Assert.False(Pause(g).IsPaused);
        Assert.True(g.World.Screen.CursorLocked);
        // W has been held since before the pause, so the avatar walks on without a new press.
        g.Step(10);
        Assert.NotEqual(at, avatar.Transform.Position);
        Assert.True(g.World.Time.Time > clock);
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void The_overlay_works_with_the_keyboard_and_the_gamepad_and_leaves_for_the_menu_with_the_clock_running()
    {
        // Language 1 is Spanish, which is why the overlay is looked for as "Pausa" below.
        using var g = Match(g => g.Prefs.SetInt(PreferenceKeys.Language, 1));
        // The pad button is pressed and released with a step after each, so the world sees both
        // the press and the release.
        g.Input.PressPad(GamepadButton.Start);
        g.Step();
        g.Input.ReleasePad(GamepadButton.Start);
        g.Step();
        var pause = Pause(g);
        Assert.True(pause.IsPaused);
        Assert.True(GuiProbe.Drew(g.World, "Pausa"));

        // Settings: the panel opens in place of the overlay, and its back button brings the overlay back.
        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        var panel = g.World.FindObjectsOfType<SettingsPanel>().Single();
        Assert.True(panel.IsOpen);
        g.Step();
        Assert.False(GuiProbe.Drew(g.World, "Pausa"));
        g.Tap(Key.Backspace);
        Assert.False(panel.IsOpen);
        // A frame has to pass after the panel closes before the overlay is drawn again.
        g.Step();
        Assert.True(GuiProbe.Drew(g.World, "Pausa"));

        // The selection is still on the settings entry after coming back, so one more Down reaches
        // the entry that leaves. If it were reset to the top, this would open the panel again.
        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        // The time scale is checked before the menu has loaded: leaving must set the clock going
        // itself, or the next scene would start with time stopped.
        Assert.Equal(1f, g.World.Time.TimeScale);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 60, "the menu");
    }

    [Fact]
    public void Caught_there_is_no_pause_over_the_death_screen()
    {
        using var g = Match();
        var avatar = g.Own();
        // The volume is placed right on the avatar, so it is caught within the next few steps.
        g.World.AddCatchVolume(avatar.Transform.Position, Quaternion.Identity, Wobblepot.Content.DeathScreen.DeathScreenTemplate.Name);
        g.Step(3);
        // Confirms the catch first; otherwise the missing pause below could have another cause.
        Assert.True(avatar.IsDestroyed);

        g.Tap(Key.P);
        Assert.False(Pause(g).IsPaused);
        Assert.False(GuiProbe.Drew(g.World, "暂停"));
    }

    [Fact]
    public void Escape_while_paused_keeps_its_meaning_and_leaves_the_match()
    {
        using var g = Match();
        g.Tap(Key.P);
        g.Tap(Key.Escape);
        Assert.Equal(1f, g.World.Time.TimeScale);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 60, "the menu");
    }

    /// <summary>Opens the settings panel from the pause overlay with the keyboard.</summary>
    private static SettingsPanel OpenPanelFromPause(GameWorld g)
    {
        g.Tap(Key.P);
        g.Tap(Key.Down);
        g.Tap(Key.Enter);
        var panel = g.World.FindObjectsOfType<SettingsPanel>().Single();
        Assert.True(panel.IsOpen);
        return panel;
    }

    // The panel is the innermost screen: whatever closes it closes only it, as on the main menu,
    // and the overlay it came from is back with the match still on.
    [Theory]
    [InlineData("Escape")]
    [InlineData("Backspace")]
    [InlineData("Enter on the back button")]
    [InlineData("the pad's East button")]
    public void Closing_the_settings_panel_goes_back_to_the_overlay_and_no_further(string how)
    {
        using var g = Match();
        // Remembered so that the later comparison can tell whether closing the panel also left the
        // match.
        var scene = g.SceneName;
        var panel = OpenPanelFromPause(g);
        switch (how)
        {
            case "Escape": g.Tap(Key.Escape); break;
            case "Backspace": g.Tap(Key.Backspace); break;
            // The loop taps Down once more than the page has rows. With 3 rows that is 4 taps: one
            // from the tabs to the first row, two to the last row and one to the back button.
            case "Enter on the back button":
                // From the tabs down past every row of the first page to the back button.
                for (var i = 0; i <= panel.Pages[0].Rows.Count; i++) g.Tap(Key.Down);
                g.Tap(Key.Enter);
                break;
            default:
                g.Input.PressPad(GamepadButton.East);
                g.Step();
                g.Input.ReleasePad(GamepadButton.East);
                g.Step();
                break;
        }

        Assert.False(panel.IsOpen);
        var pause = Pause(g);
        Assert.True(pause.IsPaused);
        // A scale of 0 shows that the match is still held, not merely covered by the overlay.
        Assert.Equal(0f, g.World.Time.TimeScale);
        // Leaving takes some frames to change the scene, so the name is compared only after giving
        // a wrongly started exit time to show.
        g.Step(30);
        Assert.Equal(scene, g.SceneName);
        Assert.True(GuiProbe.Drew(g.World, "暂停"));

        // At the overlay Escape keeps its meaning: it leaves the match.
        g.Tap(Key.Escape);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, 60, "the menu");
    }

    [Fact]
    public void Escape_while_a_key_waits_for_its_new_binding_gives_up_the_binding_only()
    {
        using var g = Match();
        var scene = g.SceneName;
        var panel = OpenPanelFromPause(g);
        // The key bindings are on the last page.
        panel.ShowPage(panel.Pages.Count - 1);
        var jump = KeyBindings.Get(g.Prefs, BoundAction.Jump);
        // Down to the jump row, then Enter waits for a key.
        for (var i = 0; i <= (int)BoundAction.Jump; i++) g.Tap(Key.Down);
        // The loop tapped Down one time more than the number of BoundAction.Jump, because the
        // first tap only leaves the tabs. The rows must therefore stand in the order of the enum;
        // a reordering of either breaks this step.
        g.Tap(Key.Enter);
        Assert.Equal(BoundAction.Jump, panel.Capturing);

        g.Tap(Key.Escape);
        Assert.Null(panel.Capturing);
        Assert.True(panel.IsOpen);
        Assert.Equal(jump, KeyBindings.Get(g.Prefs, BoundAction.Jump));
        g.Step(30);
        Assert.Equal(scene, g.SceneName);
        Assert.True(Pause(g).IsPaused);
    }

    [Fact]
    public void Online_the_overlay_shows_without_stopping_the_world()
    {
        using var match = new OnlineMatch();
        // The pause object is created from the SceneLoaded handler because the map is loaded while
        // entering the match. Other scenes that load on the way are passed over by name.
        var g = match.EnterWithAvatar("Ann", g =>
            g.World.Scenes.SceneLoaded += s =>
            {
                if (s.Name != TestMap.Name) return;
                var pause = g.World.CreateObject("Pause");
                pause.AddComponent<PauseMenu>(p => p.panel = pause.AddComponent<SettingsPanel>());
            });
        g.Step(3);
        var clock = g.World.Time.Time;
        g.Tap(Key.P);
        var menu = g.World.FindObjectsOfType<PauseMenu>().Single();
        Assert.True(menu.IsPaused);
        Assert.False(menu.StopsWorld);
        // The world goes on, but the keys are the overlay's: the own avatar stands.
        var avatar = g.Own();
        var at = avatar.Transform.Position;
        g.Input.Press(Key.W);
        g.Step(20);
        Assert.True(g.World.Time.Time > clock);
        Assert.Equal(1f, g.World.Time.TimeScale);
        // The small tolerance allows for settling in a world that keeps running; 20 steps of real
        // walking go well beyond it, as the 0.5 check after the pause shows.
        Assert.True(System.Numerics.Vector3.Distance(at, avatar.Transform.Position) < 0.05f, "the avatar walked while paused");

        g.Tap(Key.P);
        g.Input.Press(Key.W);
        g.Step(20);
        Assert.True(System.Numerics.Vector3.Distance(at, avatar.Transform.Position) > 0.5f, "the avatar does not walk after the pause");
    }

    // ---- Captions ----

    private static readonly AudioClip Clip = AudioClip.Silent("sound", 3f);

    /// <summary>
    /// Makes a silent-clip source at a given place together with the component T that goes with the
    /// kind of sound. PlayOnAwake is off so that nothing sounds before the test plays it. The dress
    /// callback runs last, since it needs both components to be on the object.
    /// </summary>
    private static AudioSource Sounding<T>(GameWorld g, Vector3 at, Action<GameObject>? dress = null) where T : Component, new()
    {
        var go = g.World.CreateObject(typeof(T).Name);
        go.Transform.Position = at;
        var source = go.AddComponent<AudioSource>(s =>
        {
            s.Clip = Clip;
            s.PlayOnAwake = false;
            s.SpatialBlend = 1f;
            // This reach matters for footsteps but not for the howl: steps at 100 get no caption,
            // while a howl at 150 does.
            s.MaxDistance = 40f;
        });
        go.AddComponent<T>();
        dress?.Invoke(go);
        return source;
    }

    /// <summary>
    /// The kind itself is not handed to the captions. Each case adds the matching component and,
    /// where it has a field for its source, points that field at the new one. The default case
    /// stands for MonsterSteps, so a new kind needs its own case or it would be built as footsteps.
    /// </summary>
    private static AudioSource Source(GameWorld g, CaptionKind kind, Vector3 at) => kind switch
    {
        CaptionKind.Scream => Sounding<NewScream>(g, at),
        CaptionKind.Scare => Sounding<RandomPopups>(g, at, go => go.GetComponent<RandomPopups>()!.isplaying = true),
        CaptionKind.MonsterHowl => Sounding<MonsterWake>(g, at, go => go.GetComponent<MonsterWake>()!.call = go.GetComponent<AudioSource>()),
        CaptionKind.MonsterClose => Sounding<ApproachSting>(g, at, go => go.GetComponent<ApproachSting>()!.voice = go.GetComponent<AudioSource>()),
        _ => Sounding<MonsterGait>(g, at, go => go.GetComponent<MonsterGait>()!.feet = go.GetComponent<AudioSource>()),
    };

    /// <summary>
    /// Columns are kind, offset ahead, offset to the right, direction, Chinese text and Spanish
    /// text. Negative offsets mean behind and left. A scream 1 away counts as nearby while the
    /// closing monster at 3 still has a side, and a scare is all around even though its 5 and 5
    /// point ahead and right.
    /// </summary>
    public static TheoryData<CaptionKind, float, float, CaptionDirection, string, string> Heard() => new()
    {
        // The avatar faces its start rotation; offsets are given along its own forward and right.
        { CaptionKind.Scream, 10f, 0f, CaptionDirection.Ahead, "［尖叫声，前方］", "[Grito, delante]" },
        { CaptionKind.Scream, 0f, 1f, CaptionDirection.Nearby, "［尖叫声，附近］", "[Grito, cerca]" },
        { CaptionKind.MonsterSteps, 0f, 12f, CaptionDirection.Right, "［怪物的脚步声，右边］", "[Pasos del monstruo, a la derecha]" },
        { CaptionKind.MonsterSteps, 0f, -12f, CaptionDirection.Left, "［怪物的脚步声，左边］", "[Pasos del monstruo, a la izquierda]" },
        { CaptionKind.MonsterSteps, -15f, 0f, CaptionDirection.Behind, "［怪物的脚步声，后方］", "[Pasos del monstruo, detrás]" },
        { CaptionKind.Scare, 5f, 5f, CaptionDirection.AllAround, "［惊吓声，四周］", "[Susto, alrededor]" },
        { CaptionKind.MonsterHowl, -150f, 0f, CaptionDirection.Behind, "［怪物的嚎叫：狩猎开始，后方］", "[Aullido: empieza la caza, detrás]" },
        { CaptionKind.MonsterClose, 0f, 3f, CaptionDirection.Right, "［怪物正在逼近，右边］", "[El monstruo se acerca, a la derecha]" },
    };

    [Theory]
    [MemberData(nameof(Heard))]
    public void Each_sound_kind_gets_a_line_at_the_bottom_with_its_direction(
        CaptionKind kind, float ahead, float right, CaptionDirection direction, string chinese, string spanish)
    {
        // Each language gets a new match, so no line or sound carries over from the first round.
        foreach (var language in new[] { 0, 1 })
        {
            using var g = Match(g =>
            {
                GameSettings.Captions.Write(g.Prefs, true);
                g.Prefs.SetInt(PreferenceKeys.Language, language);
            });
            var ears = g.World.Audio.Listener!.Transform;
            var at = ears.Position + ears.Forward * ahead + ears.Right * right;
            var source = Source(g, kind, at);
            g.Step();
            // A source that exists but is silent must give no line; this also makes sure that the
            // line found later comes from the play call.
            Assert.Empty(Captions(g).Lines);

            // Steps are played as one-shots and the rest with Play, so captions have to notice a
            // sound started in either way.
            if (kind == CaptionKind.MonsterSteps) source.PlayOneShot(Clip);
            else source.Play();
            g.Step();
            var line = Assert.Single(Captions(g).Lines);
            Assert.Equal((kind, direction), (line.Kind, line.Direction));
            var text = language == 1 ? spanish : chinese;
            Assert.True(GuiProbe.Drew(g.World, text), $"\"{text}\" not drawn: {string.Join(" | ", GuiProbe.Texts(g.World))}");
            var bounds = GuiProbe.TextBounds(g.World, text);
            // Screen y grows downwards, so this asks for the lowest fifth of the screen.
            Assert.True(bounds.Y > g.World.Screen.Height * 0.8f, $"the line is at {bounds}, not at the bottom");

            // It stays a moment after the sound stops, then goes.
            source.Stop();
            // Half the hold time must keep the line; a further full hold time brings the total to
            // one and a half and must have removed it.
            g.StepSeconds(SoundCaptions.HoldSeconds * 0.5f);
            Assert.Single(Captions(g).Lines);
            g.StepSeconds(SoundCaptions.HoldSeconds);
            Assert.Empty(Captions(g).Lines);
        }
    }

    [Fact]
    public void A_new_player_has_captions_switching_them_off_holds_and_none_come_for_steps_out_of_reach_or_other_sounds()
    {
        using var g = Match();
        var ears = g.World.Audio.Listener!.Transform;
        var scream = Source(g, CaptionKind.Scream, ears.Position + ears.Forward * 5f);
        var far = Source(g, CaptionKind.MonsterSteps, ears.Position + ears.Forward * 100f);
        g.Step();
        scream.Play();
        far.Play();
        g.Step();
        // Nothing stored: captions are on, and the steps beyond their reach are not told.
        Assert.Equal(CaptionKind.Scream, Assert.Single(Captions(g).Lines).Kind);

        // The three-second scream is still sounding, so the line vanishes because of the switch
        // and not because the sound ended. For the same reason it is back once captions are on
        // again.
        GameSettings.Captions.Write(g.Prefs, false);
        g.Step();
        Assert.Empty(Captions(g).Lines);

        GameSettings.Captions.Write(g.Prefs, true);
        g.Step();
        // The avatar's own footsteps play too when walking; only the scream is captioned.
        g.Input.Press(Key.W);
        g.Step(5);
        var line = Assert.Single(Captions(g).Lines);
        Assert.Equal(CaptionKind.Scream, line.Kind);
    }

    [Fact]
    public void Two_kinds_at_once_give_two_lines_one_above_the_other()
    {
        using var g = Match(g => GameSettings.Captions.Write(g.Prefs, true));
        var ears = g.World.Audio.Listener!.Transform;
        Source(g, CaptionKind.Scream, ears.Position + ears.Forward * 5f).Play();
        // The step between the two sounds makes the scream the older line, which fixes the order
        // expected below.
        g.Step();
        Source(g, CaptionKind.MonsterSteps, ears.Position - ears.Forward * 8f).PlayOneShot(Clip);
        g.Step(2);
        Assert.Equal(new[] { CaptionKind.Scream, CaptionKind.MonsterSteps }, Captions(g).Lines.Select(l => l.Kind));
        var older = GuiProbe.TextBounds(g.World, "［尖叫声，前方］");
        var newer = GuiProbe.TextBounds(g.World, "［怪物的脚步声，后方］");
        // With y growing downwards, the older line's bottom edge must not pass the newer line's
        // top edge.
        Assert.True(older.YMax <= newer.Y, $"{older} is not above {newer}");
    }

    // ---- Volumes ----

    [Fact]
    public void The_volumes_reach_the_sounds_the_monster_apart_from_the_effects()
    {
        using var g = Match(g =>
        {
            // Three different values, so that a group given the wrong volume shows up. The groups
            // are expected at 0.4 and 0.2 as stored, not multiplied by the master volume.
            g.Prefs.SetFloat(PreferenceKeys.MasterVolume, 0.5f);
            g.Prefs.SetFloat(PreferenceKeys.EffectsVolume, 0.4f);
            g.Prefs.SetFloat(PreferenceKeys.MonsterVolume, 0.2f);
        });
        var monster = g.World.CreateObject("monster");
        // The movement is disabled so that the monster stays put; its presence on the parent is
        // still enough to put the child's voice in the monster group.
        monster.AddComponent<GrimbleTankMovement>(m => m.Enabled = false);
        var voice = g.World.CreateObject("Voice", monster.Transform).AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        var footsteps = g.Own().GetComponent<AudioSource>()!;
        g.Step();
        Assert.Equal(0.5f, g.World.Audio.MasterVolume);
        Assert.Equal(0.2f, voice.GroupVolume);
        Assert.Equal(0.4f, footsteps.GroupVolume);

        // A change shows in the next frame; a bad value is the default, full volume.
        g.Prefs.SetFloat(PreferenceKeys.MonsterVolume, float.NaN);
        g.Step();
        Assert.Equal(1f, voice.GroupVolume);
    }

    [Theory]
    // window width, the chat's column (0: offline, no chat), whether the line moves off the centre
    [InlineData(1280f, 0f, false)]
    [InlineData(1280f, Wobblepot.Game.Chat.MultiplayerChat.ColumnRight, true)]
    [InlineData(1920f, Wobblepot.Game.Chat.MultiplayerChat.ColumnRight, false)] // centred, already clear of the column
    [InlineData(1100f, Wobblepot.Game.Chat.MultiplayerChat.ColumnRight, false)] // no room beside it: centred as before
    public void Captions_stand_beside_the_online_chat_where_the_window_has_room(float width, float column, bool moved)
    {
        var rect = SoundCaptions.LineRect(width, 720f, 0, column);
        // The same centring as for a window without chat; any difference from it counts as moved.
        var centred = width * 0.5f - SoundCaptions.LineWidth * 0.5f;
        Assert.Equal(moved, rect.X != centred);
        Assert.True(rect.XMax <= width, $"{rect} runs off a window {width} wide");
        // In the 1100 wide window the line stays centred although it starts inside the chat's
        // column, so clearing the column is demanded only where the line moved or was clear
        // already.
        if (column > 0f && (moved || centred >= column)) Assert.True(rect.X >= column, $"{rect} covers the chat up to {column}");
    }
}
