using Wobblepot.Game.Frontend;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Desktop.Publisher;

/// <summary>The publisher's pages the game can open; each is an in-game panel on the desktop.</summary>
public enum PublisherPage { PrivacyPolicy, CustomerService, MoreGames }

/// <summary>
/// The publisher's services on the desktop. A desktop game has no adverts to show, so the first
/// advert of a run becomes a splash: a short full-screen house card (the game's name and a
/// tagline) that any click or key dismisses and that goes by itself after <see cref="CardSeconds"/>;
/// every later advert only writes a log line. The pages are panels with a close button; the log
/// overlay shows the last log lines and F3 toggles it. Every call returns at once: nothing here
/// holds up a scene load. While the card or a panel is up the game's time stands still and the
/// game does not see the mouse buttons or keys, so nobody is hunted behind it and the click that
/// closes it does not also press what lies beneath.
/// </summary>
public sealed class DesktopPublisherServices : IPublisherServices
{
    /// <summary>Seconds the house card stays up if nobody dismisses it (frame time: the game's own clock stands still meanwhile).</summary>
    public const float CardSeconds = 4f;
    /// <summary>
    /// Seconds after the card went by itself during which a fresh press is still the card's: a
    /// player who clicks to dismiss it just as it goes meant the card, not the button under it.
    /// </summary>
    public const float LatePressSeconds = 0.4f;
    /// <summary>Seconds a scene load must be pending before the loading panel shows.</summary>
    public const float LoadingDelaySeconds = 0.3f;
    /// <summary>Log lines the overlay keeps.</summary>
    public const int LogLines = 12;
    public const Key LogOverlayKey = Key.F3;

    private readonly Queue<(LogLevel Level, string Line)> _log = new();
    private readonly HashSet<Key> _swallowedKeys = new();
    private readonly HashSet<MouseButton> _swallowedButtons = new();
    private readonly HashSet<GamepadButton> _swallowedPad = new();
    private readonly InputSnapshot _lastRaw = new();
    private readonly InputSnapshot _previousRaw = new();
    private readonly InputSnapshot[] _filtered = { new(), new() };
    private int _nextFiltered;
    private World? _world;
    private float _cardShownAt;
    private float _cardTimedOutAt = float.NegativeInfinity;
    private bool _cardShownOnce;
    private float _loadingSince = -1f;
    private bool _loadingHidden;

    /// <summary>The world this serves; set by <see cref="Attach"/>.</summary>
    public World? World => _world;

    public bool CardVisible { get; private set; }
    /// <summary>Seconds of frame time the card has been up.</summary>
    public float CardAge => CardVisible && _world is { } w ? w.Time.FrameTime - _cardShownAt : 0f;
    public PublisherPage? OpenPage { get; private set; }
    public bool LogOverlayVisible { get; set; }
    public bool LoadingPanelVisible { get; private set; }
    /// <summary>Adverts asked for so far (shown as the card or not), for the log and the tests.</summary>
    public int InterstitialCount { get; private set; }
    /// <summary>The last log lines, oldest first.</summary>
    public IReadOnlyCollection<(LogLevel Level, string Line)> RecentLog => _log;
    /// <summary>Pixels from the top-left, as the last input had it.</summary>
    public System.Numerics.Vector2 MousePosition => _lastRaw.MousePosition;

    /// <summary>The card or a panel is up and keeps the input from the game.</summary>
    public bool Modal => CardVisible || OpenPage is not null;

    /// <summary>
    /// Serves <paramref name="world"/>: becomes its publisher, hears its log and sits between its
    /// input device and the game. Call once the world's input device is final (after any replay
    /// or recording was set up), so recordings hold the player's input as it came.
    /// </summary>
    public void Attach(World world)
    {
        _world = world;
        world.SetPublisher(this);
        world.InputDevice = new GatedInput(this, world.InputDevice);
        world.Log.AddSink(OnLog);
        world.FrameEnded += TrackLoading;
        HoldGameTime();
    }

    public void ShowInterstitial()
    {
        InterstitialCount++;
        if (_cardShownOnce)
        {
            _world?.Log.Debug($"Publisher: advert {InterstitialCount} asked for; the house card shows once a run.");
            return;
        }
        _cardShownOnce = true;
        CardVisible = true;
        _cardShownAt = _world?.Time.FrameTime ?? 0f;
        _world?.Log.Debug($"Publisher: house card shown ({InterstitialCount}).");
        HoldGameTime();
    }

    public void OpenPrivacyPolicy() => Open(PublisherPage.PrivacyPolicy);
    public void OpenCustomerService() => Open(PublisherPage.CustomerService);
    public void OpenMoreGames() => Open(PublisherPage.MoreGames);

    public void HideLoadingPanel()
    {
        LoadingPanelVisible = false;
        _loadingHidden = true;
    }

    public void DisableLogOverlay() => LogOverlayVisible = false;

    public void DismissCard()
    {
        if (!CardVisible) return;
        CardVisible = false;
        _world?.Log.Debug("Publisher: house card dismissed.");
        HoldGameTime();
    }

    public void ClosePage()
    {
        if (OpenPage is not { } page) return;
        OpenPage = null;
        _world?.Log.Debug($"Publisher: {page} panel closed.");
        HoldGameTime();
    }

    private void Open(PublisherPage page)
    {
        OpenPage = page;
        _world?.Log.Debug($"Publisher: {page} panel opened.");
        HoldGameTime();
    }

    /// <summary>The game's time stands still exactly while the card or a page is up.</summary>
    private void HoldGameTime()
    {
        if (_world is { } world) world.Time.Paused = Modal;
    }

    /// <summary>The pages and the card speak the language the game stores (the default before a world is attached).</summary>
    public TextTable Texts => _world is not null ? GameTexts.For(_world.Prefs) : GameTexts.For(TextLanguage.Chinese);

    // ---- Layout, pixels from the top-left of a w × h window ----

    public static Rect PanelRect(float w, float h)
    {
        var pw = MathF.Min(w - 40f, 760f);
        var ph = MathF.Min(h - 40f, 500f);
        return new Rect((w - pw) / 2f, (h - ph) / 2f, pw, ph);
    }

    public static Rect CloseButtonRect(float w, float h)
    {
        var panel = PanelRect(w, h);
        return new Rect(panel.X + (panel.Width - 200f) / 2f, panel.YMax - 84f, 200f, 60f);
    }

    /// <summary>The panel's title band and its text area.</summary>
    public static Rect TitleRect(float w, float h)
    {
        var panel = PanelRect(w, h);
        return new Rect(panel.X + 32f, panel.Y + 20f, panel.Width - 64f, 56f);
    }

    public static Rect BodyRect(float w, float h)
    {
        var panel = PanelRect(w, h);
        var close = CloseButtonRect(w, h);
        return new Rect(panel.X + 40f, panel.Y + 90f, panel.Width - 80f, MathF.Max(0f, close.Y - panel.Y - 106f));
    }

    // ---- Input ----

    /// <summary>
    /// What the game sees of one frame's input. A fresh press dismisses the card or works the
    /// panel; while either is up, and until the press that closed it is released, the game sees
    /// no buttons, keys, typing or wheel.
    /// </summary>
    internal InputSnapshot Filter(InputSnapshot raw)
    {
        // Last frame's input, and this frame's filtered copy, live in kept snapshots: the filtered
        // ones alternate, as the game's input state holds on to the previous one.
        var last = _previousRaw.CopyFrom(_lastRaw);
        _lastRaw.CopyFrom(raw);
        var world = _world;

        if (Pressed(raw, last, LogOverlayKey)) LogOverlayVisible = !LogOverlayVisible;

        var wasModal = Modal;
        if (CardVisible && world is not null && world.Time.FrameTime - _cardShownAt >= CardSeconds)
        {
            DismissCard();
            _cardTimedOutAt = world.Time.FrameTime;
        }

        var freshKey = false;
        foreach (var k in raw.KeysHeld) freshKey |= !last.KeysHeld.Contains(k) && k != LogOverlayKey;
        foreach (var k in raw.KeysPressed) freshKey |= k != LogOverlayKey;
        var freshMouse = raw.MousePressed.Count > 0;
        foreach (var b in raw.MouseHeld) freshMouse |= !last.MouseHeld.Contains(b);
        foreach (var b in raw.GamepadHeld) freshMouse |= !last.GamepadHeld.Contains(b);
        if (CardVisible)
        {
            if (freshKey || freshMouse) DismissCard();
        }
        else if (OpenPage is not null && world is not null)
        {
            var close = CloseButtonRect(world.Screen.Width, world.Screen.Height);
            if ((Pressed(raw, last, MouseButton.Left) && close.Contains(raw.MousePosition))
                || Pressed(raw, last, Key.Escape) || Pressed(raw, last, Key.Enter)
                || Pressed(raw, last, GamepadButton.South) || Pressed(raw, last, GamepadButton.East))
                ClosePage();
        }

        var modal = Modal;
        // A press that came just after the card went by itself was meant for the card.
        var late = !modal && world is not null && world.Time.FrameTime - _cardTimedOutAt < LatePressSeconds && (freshKey || freshMouse);
        if (late)
        {
            _cardTimedOutAt = float.NegativeInfinity;
            world!.Log.Debug("Publisher: a press just after the house card went was taken as the card's.");
        }
        // What is held while the card or a panel is up (the closing press too) stays theirs until let go.
        if (modal || wasModal || late)
        {
            _swallowedKeys.UnionWith(raw.KeysHeld);
            _swallowedButtons.UnionWith(raw.MouseHeld);
            _swallowedPad.UnionWith(raw.GamepadHeld);
        }
        _swallowedPad.IntersectWith(raw.GamepadHeld);
        _swallowedKeys.IntersectWith(raw.KeysHeld);
        _swallowedButtons.IntersectWith(raw.MouseHeld);

        var filtered = _filtered[_nextFiltered].CopyFrom(raw);
        _nextFiltered ^= 1;
        filtered.KeysHeld.ExceptWith(_swallowedKeys);
        filtered.MouseHeld.ExceptWith(_swallowedButtons);
        filtered.GamepadHeld.ExceptWith(_swallowedPad);
        // A tap that came and went within the frame is theirs too when it closed the card or a page.
        if (modal || wasModal || late)
        {
            filtered.MousePressed.Clear();
            filtered.KeysPressed.Clear();
        }
        if (modal)
        {
            filtered.KeysHeld.Clear();
            filtered.MouseHeld.Clear();
            filtered.GamepadHeld.Clear();
            filtered.TypedText = "";
            filtered.ScrollDelta = 0f;
            filtered.MouseDelta = System.Numerics.Vector2.Zero;
            filtered.GamepadLeftStick = System.Numerics.Vector2.Zero;
            filtered.GamepadRightStick = System.Numerics.Vector2.Zero;
        }
        return filtered;
    }

    private static bool Pressed(InputSnapshot now, InputSnapshot last, Key key) =>
        (now.KeysHeld.Contains(key) && !last.KeysHeld.Contains(key)) || now.KeysPressed.Contains(key);
    private static bool Pressed(InputSnapshot now, InputSnapshot last, GamepadButton b) =>
        now.GamepadHeld.Contains(b) && !last.GamepadHeld.Contains(b);
    private static bool Pressed(InputSnapshot now, InputSnapshot last, MouseButton b) =>
        (now.MouseHeld.Contains(b) && !last.MouseHeld.Contains(b)) || now.MousePressed.Contains(b);

    private void OnLog(LogLevel level, string line)
    {
        _log.Enqueue((level, line));
        while (_log.Count > LogLines) _log.Dequeue();
    }

    /// <summary>The loading panel shows once a scene load has waited a moment; hiding it lasts until the next load.</summary>
    private void TrackLoading()
    {
        if (_world is not { } world) return;
        if (!world.Scenes.HasPendingLoads)
        {
            _loadingSince = -1f;
            _loadingHidden = false;
            LoadingPanelVisible = false;
            return;
        }
        if (_loadingSince < 0f) _loadingSince = world.Time.FrameTime;
        LoadingPanelVisible = !_loadingHidden && world.Time.FrameTime - _loadingSince >= LoadingDelaySeconds;
    }

    /// <summary>Sits between the world and its input device.</summary>
    private sealed class GatedInput(DesktopPublisherServices owner, IInputDevice? inner) : IInputDevice
    {
        public InputSnapshot Poll(int frame) => owner.Filter(inner?.Poll(frame) ?? new InputSnapshot());
    }
}
