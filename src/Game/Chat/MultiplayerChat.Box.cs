using Wobblepot.Game.Focus;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Chat;

public sealed partial class MultiplayerChat
{
    /// <summary>
    /// Characters the input field takes: the room server refuses a chat line longer than
    /// <see cref="NetLimits.MaxChatTextLength"/>, and the line goes out after a space (<see cref="SentPrefix"/>).
    /// </summary>
    public const int InputMaxLength = NetLimits.MaxChatTextLength - 1;
    /// <summary>Pixels of the chat box's text.</summary>
    public const int LineFontSize = 20;
    /// <summary>Pixels a chat line may run before it wraps onto the next.</summary>
    public const float LineWidth = 620f;
    /// <summary>Pixels from the window's left edge to the right edge of the lines' band: the column the chat holds.</summary>
    public const float ColumnRight = 12f + LineWidth + 4f;
    /// <summary>What the lines are drawn in: near white on a dark band, readable by day and by night.</summary>
    public static readonly Color ReadableLineColor = new(0.95f, 0.95f, 0.92f, 1f);
    /// <summary>The band behind each line.</summary>
    public static readonly Color BandColor = new(0f, 0f, 0f, 0.55f);
    /// <summary>Seconds over which a line fades out at the end of its time.</summary>
    public const float FadeSeconds = 1f;
    /// <summary>Opens the input field, besides the chat key of the key settings (T unless rebound).</summary>
    public const Key OpenKey = Key.Enter;

    // "DisableChat": no lines, no input.
    private bool _hidden;
    // The field opened this frame and takes the keyboard when it is first drawn.
    private bool _focusPending;
    private bool _padOpened;
    private GuiStyle? _lineStyle;
    // One white texel, tinted into the dark band behind each line.
    private static readonly Lazy<Texture> Band = new(() => new Texture("Chat band", 1, 1, new byte[] { 255, 255, 255, 255 }));
    private GuiStyle? _shadowStyle;

    // Rectangles, pixels from the top-left of a w × h screen.
    public static Rect InputRect(float h) => new(10f, h - 44f, 420f, 30f);
    /// <summary>Where line <paramref name="fromBottom"/> (0 the newest) is drawn when every line takes one row.</summary>
    public Rect LineRect(float h, int fromBottom) => new(12f, h - 50f - (fromBottom + 1) * chatHeight, LineWidth, chatHeight);
    /// <summary>Where the hint that tells how to chat stands, above the input field.</summary>
    public static Rect HintRect(float h) => new(12f, h - 40f, 300f, 24f);

    /// <summary>The rectangles the kept lines were last drawn in, oldest first (wrapped lines are taller).</summary>
    public List<Rect> DrawnLines { get; } = new();

    /// <summary>The line's place among what takes the keys: over the match, the pause overlay and a settings panel.</summary>
    private FocusLayer Layer => _layer ??= FocusStack.Of(World).Layer(this, FocusKind.Chat);
    private FocusLayer? _layer;

    private void UpdateInput()
    {
        // Offline there is nobody to talk to.
        if (_hidden || disablechat) return;
        var input = World.Input;
        if (!isChatting)
        {
            // The chat's keys are the match's: not while the overlay, a panel or another field has them.
            if (!FocusStack.Of(World).SceneHasKeys) return;
            var fromPad = PadBindings.Down(input, World.Prefs, BoundAction.Chat);
            if (input.GetKeyDown(OpenKey) || input.GetKeyDown(KeyBindings.Get(World.Prefs, BoundAction.Chat)) || fromPad)
            {
                isChatting = true;
                Layer.Open();
                _focusPending = true;
                // From the pad the line opens with the on-screen keyboard.
                _padOpened = fromPad;
            }
            return;
        }
        // Enter, or the on-screen keyboard's done key, sends.
        if (Layer.Enter || World.Gui.Submitted)
        {
            SendChat(RemoteTargets.All);
            CloseLine();
        }
        else if (Layer.Escape || (!_focusPending && !FocusStack.Of(World).Typing))
        {
            // Escape (or a click elsewhere) closes the field; the match goes on.
            chatInput = "";
            CloseLine();
        }
    }

    private void CloseLine()
    {
        isChatting = false;
        Layer.Close();
    }

    protected override void OnGUI()
    {
        if (_hidden) return;
        var gui = World.Gui;
        float h = World.Screen.Height;
        gui.Skin = guiSkin;
        gui.Depth = -1;
        // Long lines wrap at a readable width instead of being shrunk to fit one row.
        _lineStyle ??= new GuiStyle { Name = "chat line", RichText = false, FontSize = LineFontSize, WordWrap = true, Normal = { TextColor = Color.White } };
        _shadowStyle ??= new GuiStyle(_lineStyle) { Normal = { TextColor = Color.Black } };

        // Newest at the bottom, each line as tall as its wrapped text, over a dark band.
        var texts = GameTexts.For(World.Prefs);
        DrawnLines.Clear();
        var bottom = h - 50f;
        for (var i = messages.Count - 1; i >= 0; i--)
        {
            var line = messages[i];
            var text = line.name + ShownText(texts, line.text);
            var height = MathF.Max(chatHeight, gui.CalcHeight(_lineStyle, new GuiContent(text), LineWidth));
            var rect = new Rect(12f, bottom - height, LineWidth, height);
            bottom -= height + 2f;
            DrawnLines.Insert(0, rect);
            var alpha = Math.Clamp(line.timer / FadeSeconds, 0f, 1f) * line.color.A;
            gui.Color = BandColor with { A = BandColor.A * alpha };
            gui.DrawTexture(new Rect(rect.X - 4f, rect.Y - 1f, rect.Width + 8f, rect.Height + 2f), Band.Value);
            gui.Color = new Color(1f, 1f, 1f, alpha * 0.8f);
            gui.Label(rect with { X = rect.X + 1f, Y = rect.Y + 1f }, text, _shadowStyle);
            // The stored grey is the line's kind; notices bring a colour of their own.
            var colour = line.color == LineColor ? ReadableLineColor : line.color;
            gui.Color = colour with { A = alpha };
            gui.Label(rect, text, _lineStyle);
        }
        gui.Color = Color.White;

        if (!isChatting)
        {
            // Online, say how to open the chat.
            if (!disablechat)
            {
                var hint = HintText();
                gui.Color = new Color(1f, 1f, 1f, 0.8f);
                gui.Label(HintRect(h), hint, _shadowStyle);
                gui.Color = Color.White;
                gui.Label(HintRect(h) with { X = HintRect(h).X - 1f, Y = HintRect(h).Y - 1f }, hint, _lineStyle);
            }
            return;
        }
        if (_focusPending && gui.Pass == GuiPass.Repaint)
        {
            gui.FocusNextTextField(onScreenKeyboard: _padOpened);
            _focusPending = false;
        }
        chatInput = gui.TextField(InputRect(h), chatInput, InputMaxLength, guiSkin?.TextField ?? chatStyle);
    }

    /// <summary>
    /// How to open the chat, as this player has it: the chat key as bound and Enter, named as the
    /// settings name them, or the pad's button while the pad is in hand.
    /// </summary>
    public string HintText()
    {
        var texts = GameTexts.For(World.Prefs);
        var pad = World.Input.LastDevice == InputKind.Gamepad ? PadBindings.Get(World.Prefs, BoundAction.Chat) : null;
        var bound = KeyBindings.Get(World.Prefs, BoundAction.Chat);
        // Drawn in every GUI pass: the text is made again only when what it names changes.
        var shownFor = (texts, pad, bound);
        if (_hint is not null && _hintFor == shownFor) return _hint;
        string keys;
        if (pad is { } button) keys = PadLabels.For(button);
        else
        {
            var enter = KeyLabels.For(World, OpenKey, texts);
            keys = bound == OpenKey ? enter : KeyLabels.For(World, bound, texts) + " / " + enter;
        }
        _hintFor = shownFor;
        return _hint = OnlineTexts.ChatHint(World.Prefs, keys);
    }

    private string? _hint;
    private (TextTable Texts, GamepadButton? Pad, Key Bound) _hintFor;

    /// <summary>
    /// A line's text as this player reads it: the new-master notice travels in Chinese (every
    /// client of the game sends the same words) and is shown in the reader's language.
    /// </summary>
    public static string ShownText(TextTable texts, string text) =>
        text.StartsWith(RoomProtocol.NewMasterNoticePrefix, StringComparison.Ordinal)
            ? texts.Format(TextKeys.Chat.NewMaster, text[RoomProtocol.NewMasterNoticePrefix.Length..])
            : text;
}
