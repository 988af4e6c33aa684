using System.Globalization;
using Wobblepot.Game.Focus;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Settings;

/// <summary>
/// The second settings panel: language and captions, sound, looking, display and key bindings,
/// in tabs. Every change is stored and applied at once. It works with the mouse (the arrows beside
/// each value, the tabs, the buttons), the keyboard (Up/Down or Tab/Shift+Tab choose a line,
/// Left/Right change it or the tab, Enter or Space presses, Escape or Backspace goes back) and a
/// gamepad (d-pad or left stick, South presses, East goes back), the moves every screen takes; the
/// chosen line wears the same focus ring. On the main menu's settings screen it adds its own
/// button, the screen's main action (Enter or South presses it); in a match the pause overlay opens it.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const int FontSize = 22, TitleFontSize = 30;
    public const float RowHeight = 42f;

    /// <summary>Scene data: the main menu whose settings screen carries the opening button; null in a match.</summary>
    public MainMenu? menu;
    /// <summary>Scene data: the skin (boxes, buttons), the plate behind buttons, a white picture for the test strip, the font.</summary>
    public GuiSkin? skin;
    public Texture? plate;
    public Texture? white;
    public GuiFont? font;
    /// <summary>Colours of a value in conflict and of the chosen line's caption.</summary>
    public Color warnColor = new(1f, 0.35f, 0.3f);
    public Color focusColor = new(1f, 0.85f, 0.45f);

    /// <summary>Called when the panel closes (the pause overlay shows itself again).</summary>
    public Action? closed;

    public bool IsOpen { get; private set; }
    public int Page { get; private set; }
    /// <summary>The chosen line: -1 the tabs, 0.. the page's rows, then the bottom buttons.</summary>
    public int Focus { get; private set; } = -1;
    /// <summary>The action waiting for its new key, if any.</summary>
    public BoundAction? Capturing { get; private set; }

    private IReadOnlyList<SettingsPage> _pages = Array.Empty<SettingsPage>();
    private int _captureFrame;
    private FocusLayer? _layer;

    public IReadOnlyList<SettingsPage> Pages => _pages;

    /// <summary>
    /// The panel's place among what takes the keys. While it is open the screen behind does not
    /// act on them, nor on the key that closes it (Escape would leave the match, Enter would open
    /// the panel again, the pad's East would resume).
    /// </summary>
    private FocusLayer Layer => _layer ??= FocusStack.Of(World).Layer(this, FocusKind.Settings);

    // ---- Layout, pixels from the top-left of a w × h screen ----
    public static Rect OpenButtonRect(float w, float h) => new(w * 0.5f + 80f, h * 0.8f, 160f, 60f);
    public static Rect PanelRect(float w, float h) => new(w * 0.5f - 380f, h * 0.5f - 310f, 760f, 620f);
    public static Rect TabRect(float w, float h, int tab)
    {
        var p = PanelRect(w, h);
        return new Rect(p.X + 24f + tab * 144f, p.Y + 64f, 136f, 44f);
    }
    public static Rect RowRect(float w, float h, int row)
    {
        var p = PanelRect(w, h);
        return new Rect(p.X + 20f, p.Y + 124f + row * RowHeight, p.Width - 40f, RowHeight - 4f);
    }
    public static Rect LeftArrowRect(float w, float h, int row) { var r = RowRect(w, h, row); return new Rect(r.X + 380f, r.Y, 44f, r.Height); }
    public static Rect ValueRect(float w, float h, int row) { var r = RowRect(w, h, row); return new Rect(r.X + 428f, r.Y, 240f, r.Height); }
    public static Rect RightArrowRect(float w, float h, int row) { var r = RowRect(w, h, row); return new Rect(r.X + 672f, r.Y, 44f, r.Height); }
    /// <summary>
    /// Back stands in the middle on every page, and the keys page's reset beside it, clear of that
    /// place: a player who goes back the way the other pages taught them does not lose every binding.
    /// </summary>
    public static Rect BackButtonRect(float w, float h) { var p = PanelRect(w, h); return new Rect(p.X + 270f, p.Y + 556f, 220f, 50f); }
    public static Rect ResetButtonRect(float w, float h) { var p = PanelRect(w, h); return new Rect(p.X + 510f, p.Y + 556f, 230f, 50f); }

    private TextTable Texts => GameTexts.For(World.Prefs);
    private SettingsPage Current => _pages[Page];
    private bool HasReset => Page == KeysPage;
    private int BottomCount => HasReset ? 2 : 1;
    private int KeysPage => _pages.Count - 1;

    protected override void Awake() => _pages = BuildPages();

    public void Open()
    {
        IsOpen = true;
        Layer.Open();
        Page = 0;
        Focus = -1;
        Capturing = null;
        // The menu's own settings screen steps aside while the panel is up, and comes back after.
        if (menu is not null) menu.isSettings = false;
    }

    public void Close()
    {
        _layer?.Close();
        IsOpen = false;
        Capturing = null;
        if (menu is not null) menu.isSettings = true;
        closed?.Invoke();
    }

    // ---- Keyboard and gamepad ----

    protected override void Update()
    {
        var input = World.Input;
        // Closed, the open button is the settings screen's main action: Enter or South presses it.
        // Open, the keys are the panel's unless something over it has them.
        if (!IsOpen || !Layer.HasKeys) return;
        // Open, the panel moves its own focus.
        World.Gui.HoldNavigation();
        if (Capturing is { } action)
        {
            if (World.Time.FrameCount == _captureFrame) return;
            // A pad's button goes on the pad's side of the binding; Start gives up, as Escape does.
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (!input.GetGamepadButtonDown(button)) continue;
                if (button == GamepadButton.Start || PadBindings.Set(World.Prefs, action, button)) Capturing = null;
                if (Capturing is null) return;
            }
            var key = input.FirstKeyDown();
            if (key == Key.None) return;
            // Escape gives up; a reserved key keeps its own meaning and the binding stays.
            if (key != Key.Escape) KeyBindings.Set(World.Prefs, action, key);
            Capturing = null;
            return;
        }

        // The same moves as on every screen: arrows, d-pad, left stick, Tab; Enter, Space or South presses.
        var nav = input.Navigation;
        if (nav.Up || nav.Previous) Move(-1);
        if (nav.Down || nav.Next) Move(1);
        if (nav.Left) Sideways(-1);
        if (nav.Right) Sideways(1);
        if (nav.Activate) Press();
        // The panel is the innermost screen: Escape closes it, on the menu and in a match alike.
        if (Layer.Escape || input.GetKeyDown(Key.Backspace)
            || input.GetGamepadButtonDown(GamepadButton.East)) Close();
    }

    private void Move(int by) => Focus = Math.Clamp(Focus + by, -1, Current.Rows.Count + BottomCount - 1);

    private void Sideways(int by)
    {
        if (Focus < 0) ShowPage((Page + by + _pages.Count) % _pages.Count);
        else if (Focus < Current.Rows.Count) Current.Rows[Focus].Change(by);
        else if (HasReset) Focus = Math.Clamp(Focus + by, Current.Rows.Count, Current.Rows.Count + 1);
    }

    private void Press()
    {
        if (Focus < 0) return;
        if (Focus < Current.Rows.Count) Current.Rows[Focus].Press();
        else if (Focus == Current.Rows.Count) Close();
        else ResetBindings();
    }

    private void ResetBindings()
    {
        KeyBindings.ResetAll(World.Prefs);
        PadBindings.ResetAll(World.Prefs);
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, _pages.Count - 1);
        Capturing = null;
    }

    // ---- Drawing and the mouse ----

    protected override void OnGUI()
    {
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        var texts = Texts;
        if (skin is not null) gui.Skin = skin;
        if (!IsOpen)
        {
            // Closed, as all through a match: nothing is made unless the open button shows.
            if (menu is { isSettings: true }) gui.MainAction();
            if (menu is { isSettings: true } && gui.Button(OpenButtonRect(w, h), texts.Get(TextKeys.Settings.Open), Style(FontSize, TextAnchor.MiddleCenter, plate))) Open();
            return;
        }
        var text = Style(FontSize, TextAnchor.MiddleCenter, plate);

        gui.Depth = -20;
        // The screen behind steps back into the dark, so the panel reads as the one thing to work.
        var tint = gui.Color;
        gui.Color = new Color(0f, 0f, 0f, 0.6f);
        gui.DrawTexture(new Rect(0f, 0f, w, h), white);
        gui.Color = tint;
        gui.Box(PanelRect(w, h), "", gui.Skin.Box);
        var panel = PanelRect(w, h);
        gui.Label(new Rect(panel.X, panel.Y + 12f, panel.Width, 44f), texts.Get(TextKeys.Settings.Title), Style(TitleFontSize, TextAnchor.MiddleCenter, null));

        // The tabs are the top line: chosen from the keyboard, the whole row is lit like a line.
        if (Focus < 0)
        {
            var first = TabRect(w, h, 0);
            var last = TabRect(w, h, _pages.Count - 1);
            var line = new Rect(first.X - 6f, first.Y - 4f, last.XMax - first.X + 12f, first.Height + 8f);
            gui.Box(line, "", Style(FontSize, TextAnchor.MiddleCenter, plate));
            gui.DrawFocusRing(line);
        }
        for (var i = 0; i < _pages.Count; i++)
        {
            var tab = Style(FontSize, TextAnchor.MiddleCenter, plate);
            if (i == Page) tab.Normal.TextColor = focusColor;
            if (gui.Button(TabRect(w, h, i), _pages[i].Caption(texts), tab))
            {
                ShowPage(i);
                Focus = -1;
            }
        }

        var rows = Current.Rows;
        for (var i = 0; i < rows.Count; i++) DrawRow(gui, w, h, i, rows[i], texts);
        if (Page == DisplayPage) DrawBrightnessTest(gui, w, h, rows.Count, texts);

        var back = Style(FontSize, TextAnchor.MiddleCenter, plate);
        if (Focus == rows.Count) back.Normal.TextColor = focusColor;
        if (gui.Button(BackButtonRect(w, h), texts.Get(TextKeys.Settings.Back), back)) Close();
        if (Focus == rows.Count) gui.DrawFocusRing(BackButtonRect(w, h));
        if (HasReset)
        {
            var reset = Style(FontSize, TextAnchor.MiddleCenter, plate);
            if (Focus == rows.Count + 1) reset.Normal.TextColor = focusColor;
            if (gui.Button(ResetButtonRect(w, h), texts.Get(TextKeys.Settings.Reset), reset)) ResetBindings();
            if (Focus == rows.Count + 1) gui.DrawFocusRing(ResetButtonRect(w, h));
        }
    }

    private void DrawRow(GuiSystem gui, float w, float h, int i, SettingsRow row, TextTable texts)
    {
        var focused = Focus == i;
        var caption = Style(FontSize, TextAnchor.MiddleLeft, null);
        caption.Padding = new RectOffset(12, 4, 0, 0);
        if (focused)
        {
            caption.Normal.TextColor = focusColor;
            gui.Box(RowRect(w, h, i), "", Style(FontSize, TextAnchor.MiddleLeft, plate));
            gui.DrawFocusRing(RowRect(w, h, i));
        }
        var r = RowRect(w, h, i);
        gui.Label(new Rect(r.X, r.Y, 376f, r.Height), row.Caption(texts), caption);

        var arrows = Style(FontSize, TextAnchor.MiddleCenter, plate);
        if (gui.Button(LeftArrowRect(w, h, i), "<", arrows)) { Focus = i; row.Change(-1); }
        var value = Style(FontSize, TextAnchor.MiddleCenter, null);
        if (row.Warn?.Invoke() == true) value.Normal.TextColor = warnColor;
        // Waiting for its new key: on the pad, the pad's button may be pressed too.
        var shown = Capturing is { } a && Page == KeysPage && KeyBindings.Actions[i] == a
            ? texts.Get(World.Input.LastDevice == InputKind.Gamepad && PadBindings.PreferenceKey(a) is not null ? TextKeys.Settings.PressKeyOrButton : TextKeys.Settings.PressKey)
            : row.Value(texts);
        if (gui.Button(ValueRect(w, h, i), shown, value)) { Focus = i; row.Press(); }
        if (gui.Button(RightArrowRect(w, h, i), ">", arrows)) { Focus = i; row.Change(1); }
    }

    /// <summary>Grey steps from black up, drawn through the chosen gamma as the 3D view is: the first should just show.</summary>
    private void DrawBrightnessTest(GuiSystem gui, float w, float h, int afterRow, TextTable texts)
    {
        var top = RowRect(w, h, afterRow).Y + 16f;
        var gamma = GameSettings.Gamma.Read(World.Prefs);
        const int steps = 8;
        const float size = 56f, gap = 10f;
        var left = w * 0.5f - (steps * size + (steps - 1) * gap) * 0.5f;
        var tint = gui.Color;
        for (var s = 0; s < steps; s++)
        {
            // The darkest step is a shade above black, the last is mid grey.
            var level = DisplaySettings.Corrected(0.02f + s * 0.07f, gamma);
            gui.Color = new Color(level, level, level);
            gui.DrawTexture(new Rect(left + s * (size + gap), top, size, size), white);
        }
        gui.Color = tint;
        gui.Label(new Rect(w * 0.5f - 340f, top + size + 8f, 680f, 36f), texts.Get(TextKeys.Settings.BrightnessHint),
            Style(FontSize, TextAnchor.MiddleCenter, null));
    }

    private GuiStyle Style(int size, TextAnchor anchor, Texture? background)
    {
        var style = new GuiStyle { Font = font, FontSize = size, Alignment = anchor, WordWrap = true };
        style.Normal.Background = background;
        style.Normal.TextColor = Color.White;
        return style;
    }

    // ---- The pages ----

    private const int DisplayPage = 3;

    private IReadOnlyList<SettingsPage> BuildPages() => new[]
    {
        new SettingsPage(TextKeys.Settings.PageGame, new[]
        {
            new SettingsRow
            {
                CaptionKey = TextKeys.Settings.Language,
                // Each language by its own name, as on the language screen.
                Value = _ => GameTexts.For(GameLanguage.Of(World.Prefs)).Get(LanguageNames[(int)GameLanguage.Of(World.Prefs)]),
                Change = by => GameLanguage.Choose(World.Prefs, NextLanguage(GameLanguage.Of(World.Prefs), by)),
            },
            Toggle(TextKeys.Settings.Captions, GameSettings.Captions),
            Toggle(TextKeys.Settings.HoldToRun, GameSettings.HoldToRun),
            new SettingsRow
            {
                CaptionKey = TextKeys.Settings.TouchButtons,
                Value = t => t.Get(GameSettings.HideTouchButtons.Read(World.Prefs) ? TextKeys.Settings.ValueHidden : TextKeys.Settings.ValueVisible),
                Change = _ => GameSettings.HideTouchButtons.Flip(World.Prefs),
            },
            Number(TextKeys.Settings.FieldOfView, GameSettings.FieldOfView, v => v.ToString("0", CultureInfo.InvariantCulture) + "°"),
            // Here rather than with the display rows: that page's brightness test leaves no room for another line.
            Display(Toggle(TextKeys.Settings.FrameTime, GameSettings.ShowFrameTime)),
        }),
        new SettingsPage(TextKeys.Settings.PageSound, new[]
        {
            Number(TextKeys.Settings.MasterVolume, GameSettings.MasterVolume, Percent),
            Number(TextKeys.Settings.EffectsVolume, GameSettings.EffectsVolume, Percent),
            Number(TextKeys.Settings.MonsterVolume, GameSettings.MonsterVolume, Percent),
        }),
        new SettingsPage(TextKeys.Settings.PageControls, new[]
        {
            Number(TextKeys.Settings.MouseSensitivity, GameSettings.MouseSensitivity, v => v.ToString("0.0", CultureInfo.InvariantCulture)),
            Toggle(TextKeys.Settings.InvertY, GameSettings.InvertY),
            Number(TextKeys.Settings.PadLookSpeed, GameSettings.PadLookSpeed, v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×"),
        }),
        new SettingsPage(TextKeys.Settings.PageDisplay, new[]
        {
            Display(Toggle(TextKeys.Settings.Fullscreen, GameSettings.Fullscreen)),
            Display(new SettingsRow
            {
                CaptionKey = TextKeys.Settings.WindowSize,
                Value = _ => GameSettings.WindowSizes[GameSettings.WindowSize.Read(World.Prefs)] is var (x, y) ? $"{x} × {y}" : "",
                Change = by => GameSettings.WindowSize.Change(World.Prefs, by),
            }),
            Display(Toggle(TextKeys.Settings.Vsync, GameSettings.VSync)),
            Display(new SettingsRow
            {
                CaptionKey = TextKeys.Settings.FrameCap,
                Value = t => GameSettings.FrameCaps[GameSettings.FrameCap.Read(World.Prefs)] is var cap && cap > 0
                    ? cap.ToString(CultureInfo.InvariantCulture) : t.Get(TextKeys.Settings.ValueUnlimited),
                Change = by => GameSettings.FrameCap.Change(World.Prefs, by),
            }),
            Display(Number(TextKeys.Settings.Brightness, GameSettings.Gamma, v => v.ToString("0.0", CultureInfo.InvariantCulture))),
            // For a weak machine: fewer pixels shaded, fewer lights on each.
            Display(Number(TextKeys.Settings.RenderScale, GameSettings.RenderScale, Percent)),
            Display(new SettingsRow
            {
                CaptionKey = TextKeys.Settings.LightQuality,
                Value = t => t.Get(LightQualityNames[GameSettings.LightQuality.Read(World.Prefs)]),
                Change = by => GameSettings.LightQuality.Change(World.Prefs, by),
            }),
        }),
        new SettingsPage(TextKeys.Settings.PageKeys, KeyBindings.Actions.Select(KeyRow).ToArray()),
    };

    /// <summary>The lights-quality levels' names, by stored level (0 the most lights).</summary>
    private static readonly string[] LightQualityNames = { TextKeys.Settings.ValueLightsHigh, TextKeys.Settings.ValueLightsMedium, TextKeys.Settings.ValueLightsLow };

    /// <summary>The name of each language in itself, in the order of <see cref="TextLanguage"/>.</summary>
    private static readonly string[] LanguageNames = { TextKeys.Language.Chinese, TextKeys.Language.Spanish, TextKeys.Language.English };

    /// <summary>The language <paramref name="by"/> steps from <paramref name="language"/>, round the three.</summary>
    public static TextLanguage NextLanguage(TextLanguage language, int by)
    {
        var count = LanguageNames.Length;
        return (TextLanguage)((((int)language + Math.Sign(by == 0 ? 1 : by)) % count + count) % count);
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private SettingsRow Toggle(string captionKey, ToggleSetting setting) => new()
    {
        CaptionKey = captionKey,
        Value = t => t.Get(setting.Read(World.Prefs) ? TextKeys.Settings.ValueOn : TextKeys.Settings.ValueOff),
        Change = _ => setting.Flip(World.Prefs),
    };

    private SettingsRow Number(string captionKey, FloatSetting setting, Func<float, string> format) => new()
    {
        CaptionKey = captionKey,
        Value = _ => format(setting.Read(World.Prefs)),
        Change = by => setting.Change(World.Prefs, by),
        // Enter has nothing to press on a number; the arrows change it.
        Activate = () => { },
    };

    /// <summary>A display row hands every change to the screen at once.</summary>
    private SettingsRow Display(SettingsRow row) => new()
    {
        CaptionKey = row.CaptionKey, Value = row.Value, Warn = row.Warn,
        Change = by => { row.Change(by); DisplaySettings.Apply(World); },
        Activate = row.Activate is { } press ? () => { press(); DisplaySettings.Apply(World); } : null,
    };

    /// <summary>The caption key of each bound action, by its name: reordering the actions cannot mislabel a key.</summary>
    public static string ActionKey(BoundAction action) => action switch
    {
        BoundAction.Forward => TextKeys.Settings.ActionForward,
        BoundAction.Back => TextKeys.Settings.ActionBack,
        BoundAction.Left => TextKeys.Settings.ActionLeft,
        BoundAction.Right => TextKeys.Settings.ActionRight,
        BoundAction.Jump => TextKeys.Settings.ActionJump,
        BoundAction.Run => TextKeys.Settings.ActionRun,
        BoundAction.Crouch => TextKeys.Settings.ActionCrouch,
        BoundAction.CustardsLeft => TextKeys.Settings.ActionCustardsLeft,
        BoundAction.LookToggle => TextKeys.Settings.ActionLookToggle,
        BoundAction.Chat => TextKeys.Settings.ActionChat,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "an action without a caption"),
    };

    private SettingsRow KeyRow(BoundAction action) => new()
    {
        CaptionKey = ActionKey(action),
        Value = t =>
        {
            // The key and, beside it, the pad's button (or the stick's direction for walking).
            var key = KeyLabels.For(World, KeyBindings.Get(World.Prefs, action), t) + " / " + PadLabels.For(World.Prefs, action);
            return Conflicted(action) ? t.Format(TextKeys.Settings.ValueRepeated, key) : key;
        },
        Warn = () => Conflicted(action),
        Change = by => Capture(action),
        Activate = () => Capture(action),
    };

    private bool Conflicted(BoundAction action) =>
        KeyBindings.Conflicts(World.Prefs).Contains(action) || PadBindings.Conflicts(World.Prefs).Contains(action);

    private void Capture(BoundAction action)
    {
        Capturing = action;
        _captureFrame = World.Time.FrameCount;
    }
}
