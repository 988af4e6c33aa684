using Wobblepot.Game.Focus;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Player;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Match;

/// <summary>
/// P (or a gamepad's start button) pauses the match with a small overlay: resume, the settings
/// panel, leave to the menu. The own avatar stands still while it is up. Alone (offline) the
/// world stops too: no time passes and the sounds hold. Online the others play on, so the world
/// keeps going (the monster too). Escape closes the settings panel when it is open, as on the
/// main menu; at the overlay itself it keeps its meaning (it leaves the match). Its buttons are
/// chosen with the moves every screen takes (arrows, Tab, d-pad, stick; Enter, Space or South
/// presses, East resumes) and the chosen one wears the focus ring.
/// </summary>
public sealed class PauseMenu : Component
{
    public const Key PauseKey = Key.P;
    public const int FontSize = 26;
    /// <summary>Above the match's own GUI, below nothing.</summary>
    public const int OverlayDepth = -10;

    /// <summary>The keys of the choices, from the top: resume, settings, back to the main menu.</summary>
    public static readonly string[] Choices = { TextKeys.Pause.Resume, TextKeys.Pause.Settings, TextKeys.Pause.Mainmenu };

    /// <summary>Scene data: the settings panel the overlay opens, the plate behind its buttons, its font, the skin of its box.</summary>
    public SettingsPanel? panel;
    public Texture? plate;
    public GuiFont? font;
    public GuiSkin? skin;

    public bool IsPaused { get; private set; }
    /// <summary>True while the world is stopped for the pause (offline only).</summary>
    public bool StopsWorld { get; private set; }
    /// <summary>The chosen button: 0 resume, 1 settings, 2 leave.</summary>
    public int Focus { get; private set; }

    private readonly GuiStyle _invisible = new() { Name = "pause backdrop" };
    private readonly GuiContent _nothing = new();
    private readonly List<AudioSource> _held = new();
    private readonly List<Component> _stilled = new();
    private readonly List<Canvas> _hiddenLayers = new();
    private FocusLayer? _layer;
    private FocusLayer Layer => _layer ??= FocusStack.Of(World).Layer(this, FocusKind.Pause);

    public static Rect BoxRect(float w, float h) => new(w * 0.5f - 180f, h * 0.5f - 170f, 360f, 340f);
    public static Rect ButtonRect(float w, float h, int i) => new(w * 0.5f - 140f, h * 0.5f - 90f + i * 80f, 280f, 64f);

    protected override void Update()
    {
        var input = World.Input;
        // Caught, the death screen is the only way on: no pause over it (online a catch can come
        // while the overlay is up, and closes it).
        if (IsPaused && Caught()) Resume();
        // Up, the overlay has the keys unless something over it (the settings panel) has them;
        // down, P is one of the match's keys.
        if (IsPaused ? !Layer.HasKeys : !FocusStack.Of(World).SceneHasKeys) return;
        if (IsPaused ? Layer.Escape : FocusStack.Of(World).SceneEscape)
        {
            // Escape is the match's: it leaves. The overlay hands it on, and the world must be
            // running again for the way out.
            if (IsPaused) Resume();
            return;
        }
        if (input.GetKeyDown(PauseKey) || input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (!IsPaused) { if (!Caught()) Pause(); }
            else Resume();
            return;
        }
        if (!IsPaused) return;

        // The overlay moves its own focus, with the same keys and buttons as every screen.
        World.Gui.HoldNavigation();
        var nav = input.Navigation;
        if (nav.Up || nav.Left) Focus = Math.Max(0, Focus - 1);
        if (nav.Down || nav.Right) Focus = Math.Min(Choices.Length - 1, Focus + 1);
        if (nav.Next) Focus = (Focus + 1) % Choices.Length;
        if (nav.Previous) Focus = (Focus + Choices.Length - 1) % Choices.Length;
        if (nav.Activate) Choose(Focus);
        else if (input.GetGamepadButtonDown(GamepadButton.East)) Resume();
    }

    private bool Caught() => World.FindObjectsOfType<YouAreDead>().Any(d => !d.IsDestroyed);

    public void Pause()
    {
        IsPaused = true;
        Layer.Open();
        Focus = 0;
        StopsWorld = World.Rooms().OfflineMode;
        if (StopsWorld)
        {
            World.Time.TimeScale = 0f;
            foreach (var source in World.Audio.Sources)
                if (source.IsPlaying && !source.IsPaused)
                {
                    source.Pause();
                    _held.Add(source);
                }
        }
        StillOwnControls();
        HideRetainedLayers();
        World.Screen.CursorLocked = false;
        World.Screen.CursorVisible = true;
    }

    /// <summary>
    /// The keys belong to the overlay now: the own avatar's controls stop reading them (they would
    /// also start its footsteps again), and it stands where it is, online as well.
    /// </summary>
    private void StillOwnControls()
    {
        foreach (var input in World.FindObjectsOfType<FPSInputController>())
        {
            if (!input.Enabled) continue;
            input.motor.inputMoveDirection = System.Numerics.Vector3.Zero;
            input.motor.inputJump = false;
            if (!StopsWorld && input.Footsteps.IsPlaying) input.Footsteps.Stop();
        }
        foreach (var c in World.FindObjectsOfType<FPSInputController>().Cast<Component>()
                     .Concat(World.FindObjectsOfType<DesktopControls>()).Concat(World.FindObjectsOfType<MouseLook>()))
            if (c.Enabled)
            {
                c.Enabled = false;
                _stilled.Add(c);
            }
    }

    /// <summary>
    /// The match's own texts (the objective, the counter) are a layer drawn over every GUI: left up,
    /// they would lie across the overlay and the settings panel, and with the world stopped they
    /// would stay there. They are put away while paused and come back as they were.
    /// </summary>
    private void HideRetainedLayers()
    {
        foreach (var layer in World.FindObjectsOfType<Canvas>())
            if (layer.Enabled)
            {
                layer.Enabled = false;
                _hiddenLayers.Add(layer);
            }
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        if (panel is { IsOpen: true }) panel.Close();
        Restart();
        // Back to looking around, as before the pause.
        foreach (var controls in World.FindObjectsOfType<DesktopControls>())
            if (controls.IsActiveAndEnabled) controls.LockCursor();
    }

    private void Restart()
    {
        _layer?.Close();
        if (StopsWorld) World.Time.TimeScale = 1f;
        StopsWorld = false;
        foreach (var c in _stilled)
            if (!c.IsDestroyed) c.Enabled = true;
        _stilled.Clear();
        foreach (var layer in _hiddenLayers)
            if (!layer.IsDestroyed) layer.Enabled = true;
        _hiddenLayers.Clear();
        foreach (var source in _held)
            if (!source.IsDestroyed) source.UnPause();
        _held.Clear();
    }

    private void Choose(int choice)
    {
        switch (choice)
        {
            case 0:
                Resume();
                break;
            case 1:
                panel?.Open();
                break;
            default:
                Restart();
                IsPaused = false;
                World.Scenes.LoadSceneAsync(SceneNames.Menu);
                World.Rooms().LeaveRoom();
                break;
        }
    }

    // A scene change must never leave the next scene's clock stopped.
    protected override void OnDestroy() => Restart();

    protected override void OnGUI()
    {
        if (!IsPaused || panel is { IsOpen: true }) return;
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        if (skin is not null) gui.Skin = skin;
        gui.Depth = OverlayDepth;
        var texts = GameTexts.For(World.Prefs);

        // A click beside the buttons stays with the overlay (it would otherwise lock the cursor for looking).
        gui.Button(new Rect(0f, 0f, w, h), _nothing, _invisible);
        gui.Box(BoxRect(w, h), "", gui.Skin.Box);
        var title = new GuiStyle { Font = font, FontSize = FontSize + 6, Alignment = TextAnchor.MiddleCenter };
        title.Normal.TextColor = Color.White;
        var box = BoxRect(w, h);
        gui.Label(new Rect(box.X, box.Y + 14f, box.Width, 50f), texts.Get(TextKeys.Pause.Title), title);
        for (var i = 0; i < Choices.Length; i++)
        {
            var style = new GuiStyle { Font = font, FontSize = FontSize, Alignment = TextAnchor.MiddleCenter };
            style.Normal.Background = plate;
            style.Normal.TextColor = i == Focus ? new Color(1f, 0.85f, 0.45f) : Color.White;
            if (gui.Button(ButtonRect(w, h, i), texts.Get(Choices[i]), style))
            {
                Focus = i;
                Choose(i);
            }
            if (i == Focus) gui.DrawFocusRing(ButtonRect(w, h, i));
        }
    }
}
