/*
 * Draws the skin screen in immediate mode and connects three holders of the same addresses: the
 * preference store, the _addresses array and the SkinPreview. Awake loads the captions and stored
 * addresses, and Start hands the addresses to the preview. OnGUI then compares what each control
 * returns with the value it was given and acts only on a difference, writing it to the store and,
 * for an address, to the preview. Nothing is fetched here: LineFor asks the preview on each pass
 * how a part stands and turns that into a text and a colour. The Fields table ties it together, as
 * its index is at once the row on screen and the place in _addresses.
 */
using Wobblepot.Game.Player;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The skin screen: the five picture addresses (hat, head, body, arms, legs), each with a line
/// saying whether its picture loaded, was refused (and why) or failed; a switch that wears them
/// ("CS" 2, or 0); a switch for other players' skins; and the way back to the menu. Everything
/// typed is stored at once. The preview beside it wears the pictures as they arrive.
/// </summary>
public sealed class SkinScreen : Component
{
    public const int TitleSize = 34, TextSize = 22, LineSize = 17;

    /// <summary>Scene data: the skin of the screen's controls.</summary>
    public GuiSkin? skin;
    /// <summary>Scene data: the model wearing the addresses.</summary>
    public SkinPreview? preview;
    /// <summary>Scene data: line colours, by how the picture fared.</summary>
    public Color goodColor = new(0.55f, 0.85f, 0.5f);
    public Color badColor = new(0.95f, 0.45f, 0.35f);
    public Color quietColor = new(0.7f, 0.68f, 0.62f);

    /// <summary>
    /// Captions, filled by UseTexts. LineFor passes loaded and tooLongToShare through string.Format
    /// with the picture's width as {0} and height as {1}, and refused and failed with one of the
    /// why texts as {0}.
    /// </summary>
    public string title = "";
    public string hat = "";
    public string head = "";
    public string body = "";
    public string arms = "";
    public string legs = "";
    public string useSkins = "";
    public string othersSkins = "";
    public string back = "";
    public string previewNote = "";
    public string hint = "";
    public string noMark = "";
    public string waiting = "";
    public string downloading = "";
    public string loaded = "";
    public string tooLongToShare = "";
    public string refused = "";
    public string failed = "";
    public string whyAddress = "";
    public string whyScheme = "";
    public string whyLocal = "";
    public string whyHost = "";
    public string whyRedirects = "";
    public string whyLarge = "";
    public string whyKind = "";
    public string whyPixels = "";
    public string whyTime = "";
    public string whyServer = "";
    public string whyNetwork = "";
    public string whyBroken = "";
    public string whyUnavailable = "";

    /// <summary>
    /// Null until the first OnGUI, where MakeStyles builds them from the skin then in use.
    /// </summary>
    private GuiStyle? _title, _label, _line, _field, _toggle, _button, _note;
    /// <summary>
    /// Same order and length as Fields. A sixth field would need a longer array here and another
    /// row in UseSkinsRect and OthersSkinsRect, which count five.
    /// </summary>
    private readonly string[] _addresses = new string[5];

    private static readonly (SkinPart Part, string Key)[] Fields =
    {
        (SkinPart.Hat, PreferenceKeys.HatUrl), (SkinPart.Head, PreferenceKeys.HeadUrl), (SkinPart.Body, PreferenceKeys.BodyUrl),
        (SkinPart.Arms, PreferenceKeys.ArmsUrl), (SkinPart.Legs, PreferenceKeys.LegsUrl),
    };

    /// <summary>
    /// Gives the captions a text from construction on, without reading preferences; Awake replaces
    /// them with the table chosen from the stored settings.
    /// </summary>
    public SkinScreen() => UseTexts(GameTexts.For(TextLanguage.Chinese));

    // Rectangles, pixels from the top-left of a w × h screen.
    public static float RowStep(float h) => Math.Clamp((h - 300f) / 5f, 56f, 90f);
    /// <summary>
    /// The width follows the screen between 240 and 560 pixels: at w = 1280 it is 704 - 220 = 484.
    /// Rows are 56 to 90 pixels apart: at h = 720 the step is 420 / 5 = 84, so row 2 starts at 92 +
    /// 168 = 260.
    /// </summary>
    public static Rect FieldRect(float w, float h, int row) => new(200f, 92f + row * RowStep(h), MathF.Max(240f, MathF.Min(560f, w * 0.55f - 220f)), 38f);
    public static Rect LabelRect(float w, float h, int row) => new(32f, 92f + row * RowStep(h), 156f, 38f);
    /// <summary>
    /// Derived from the field so that both move together; the field is 38 high, so the line starts
    /// 2 pixels below it.
    /// </summary>
    public static Rect LineRect(float w, float h, int row) { var f = FieldRect(w, h, row); return new(f.X + 4f, f.Y + 40f, f.Width - 4f, 24f); }
    /// <summary>
    /// Starts where a sixth row would, 4 pixels down: at h = 720 that is 92 + 420 + 4 = 516. The
    /// second switch follows 40 pixels lower.
    /// </summary>
    public static Rect UseSkinsRect(float w, float h) => new(32f, 92f + 5f * RowStep(h) + 4f, 560f, 34f);
    public static Rect OthersSkinsRect(float w, float h) => new(32f, 92f + 5f * RowStep(h) + 44f, 560f, 34f);
    public static Rect BackRect(float w, float h) => new(32f, h - 76f, 180f, 56f);

    protected override void Awake()
    {
        // The pointer must be free and visible for the mouse to reach the controls.
        World.Screen.CursorLocked = false;
        World.Screen.CursorVisible = true;
        UseTexts(GameTexts.For(World.Prefs));
        for (var i = 0; i < Fields.Length; i++) _addresses[i] = World.Prefs.GetString(Fields[i].Key);
    }

    /// <summary>
    /// A new caption needs its field above and a line here, or it stays empty.
    /// </summary>
    private void UseTexts(TextTable texts)
    {
        title = texts.Get(TextKeys.Skins.Title);
        hat = texts.Get(TextKeys.Skins.Hat);
        head = texts.Get(TextKeys.Skins.Head);
        body = texts.Get(TextKeys.Skins.Body);
        arms = texts.Get(TextKeys.Skins.Arms);
        legs = texts.Get(TextKeys.Skins.Legs);
        useSkins = texts.Get(TextKeys.Skins.UseSkins);
        othersSkins = texts.Get(TextKeys.Skins.OthersSkins);
        back = texts.Get(TextKeys.Skins.Back);
        previewNote = texts.Get(TextKeys.Skins.PreviewNote);
        hint = texts.Get(TextKeys.Skins.Hint);
        noMark = texts.Get(TextKeys.Skins.NoMark);
        waiting = texts.Get(TextKeys.Skins.Waiting);
        downloading = texts.Get(TextKeys.Skins.Downloading);
        loaded = texts.Get(TextKeys.Skins.Loaded);
        tooLongToShare = texts.Get(TextKeys.Skins.TooLongToShare);
        refused = texts.Get(TextKeys.Skins.Refused);
        failed = texts.Get(TextKeys.Skins.Failed);
        whyAddress = texts.Get(TextKeys.Skins.WhyAddress);
        whyScheme = texts.Get(TextKeys.Skins.WhyScheme);
        whyLocal = texts.Get(TextKeys.Skins.WhyLocal);
        whyHost = texts.Get(TextKeys.Skins.WhyHost);
        whyRedirects = texts.Get(TextKeys.Skins.WhyRedirects);
        whyLarge = texts.Get(TextKeys.Skins.WhyLarge);
        whyKind = texts.Get(TextKeys.Skins.WhyKind);
        whyPixels = texts.Get(TextKeys.Skins.WhyPixels);
        whyTime = texts.Get(TextKeys.Skins.WhyTime);
        whyServer = texts.Get(TextKeys.Skins.WhyServer);
        whyNetwork = texts.Get(TextKeys.Skins.WhyNetwork);
        whyBroken = texts.Get(TextKeys.Skins.WhyBroken);
        whyUnavailable = texts.Get(TextKeys.Skins.WhyUnavailable);
    }

    /// <summary>
    /// Relies on Awake having filled _addresses. Without this step stored addresses would not be
    /// previewed until they were edited.
    /// </summary>
    protected override void Start()
    {
        if (preview is null) return;
        for (var i = 0; i < Fields.Length; i++) preview.SetAddress(Fields[i].Part, _addresses[i]);
    }

    protected override void OnGUI()
    {
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        if (skin is not null) gui.Skin = skin;
        // Must follow the choice of skin, because the styles are copied from it once and then
        // kept.
        MakeStyles(gui.Skin);

        gui.Label(new Rect(32f, 24f, w * 0.6f, 50f), title, _title);
        for (var i = 0; i < Fields.Length; i++)
        {
            var (part, key) = Fields[i];
            gui.Label(LabelRect(w, h, i), LabelOf(part), _label);
            if (i == 0) gui.MainAction();
            var typed = gui.TextField(FieldRect(w, h, i), _addresses[i], PictureAddress.MaxLength, _field);
            // The field returns its text on every pass, so this test keeps the store and the
            // preview's settling time untouched until something changes. Clearing a field counts
            // as a change and stores "".
            if (typed != _addresses[i])
            {
                _addresses[i] = typed;
                World.Prefs.SetString(key, typed);
                preview?.SetAddress(part, typed);
            }
            // Asked after SetAddress, so an edit already shows as waiting in this pass.
            var (text, colour) = LineFor(part);
            // The rows share one style, so the colour has to be set before each line is drawn.
            _line!.Normal.TextColor = colour;
            gui.Label(LineRect(w, h, i), text, _line);
        }

        var wearing = GameSettings.CustomSkins.Read(World.Prefs);
        if (gui.Toggle(UseSkinsRect(w, h), wearing, useSkins, _toggle) != wearing)
            GameSettings.CustomSkins.Write(World.Prefs, !wearing);
        // The setting says "ignore" while the switch says "show", so the value is inverted for
        // display. With the setting false the switch is on; a click returns false, which differs,
        // and the old true is written as the new "ignore".
        var others = !GameSettings.IgnoreOtherSkins.Read(World.Prefs);
        if (gui.Toggle(OthersSkinsRect(w, h), others, othersSkins, _toggle) != others)
            GameSettings.IgnoreOtherSkins.Write(World.Prefs, others);

        // Escape and the gamepad's East press it too.
        gui.WayBack();
        if (gui.Button(BackRect(w, h), back, _button)) World.Scenes.LoadSceneAsync(SceneNames.Menu);
        gui.Label(new Rect(w * 0.58f, h - 64f, w * 0.4f, 32f), previewNote, _note);
    }

    /// <summary>
    /// Legs takes the default arm, so a new part would be captioned as legs until it gets its own.
    /// </summary>
    private string LabelOf(SkinPart part) => part switch
    {
        SkinPart.Hat => hat,
        SkinPart.Head => head,
        SkinPart.Body => body,
        SkinPart.Arms => arms,
        _ => legs,
    };

    /// <summary>The line under a part's address, and its colour.</summary>
    public (string Text, Color Colour) LineFor(SkinPart part)
    {
        // Without a preview nothing is fetched, so there is no state to report.
        if (preview is null) return ("", quietColor);
        var d = preview.DownloadOf(part);
        // The preview sets Loaded, Refused and Failed only from a finished download, so d is
        // present in those arms; while Waiting it can still be the previous address's. The length
        // test must come before the plain Loaded arm. It marks a picture that loaded but whose
        // address is longer than ChangeSkin.MaxSentAddressLength; an address of exactly that
        // length still counts as loaded.
        return preview.StateOf(part) switch
        {
            SkinPreviewState.Empty => (hint, quietColor),
            SkinPreviewState.NoPictureMark => (noMark, badColor),
            SkinPreviewState.Waiting => (waiting, quietColor),
            SkinPreviewState.Downloading => (downloading, quietColor),
            SkinPreviewState.Loaded when d!.Address.Length > ChangeSkin.MaxSentAddressLength =>
                (string.Format(tooLongToShare, d.Picture!.Width, d.Picture.Height), badColor),
            SkinPreviewState.Loaded => (string.Format(loaded, d!.Picture!.Width, d.Picture.Height), goodColor),
            SkinPreviewState.Refused => (string.Format(refused, Why(d!.Problem)), badColor),
            _ => (string.Format(failed, Why(d!.Problem)), badColor),
        };
    }

    /// <summary>
    /// A problem not listed here reads as a fault in the address.
    /// </summary>
    private string Why(DownloadProblem problem) => problem switch
    {
        DownloadProblem.Scheme => whyScheme,
        DownloadProblem.LocalHost => whyLocal,
        DownloadProblem.NoSuchHost => whyHost,
        DownloadProblem.TooManyRedirects => whyRedirects,
        DownloadProblem.TooLarge => whyLarge,
        DownloadProblem.NotPicture => whyKind,
        DownloadProblem.TooManyPixels => whyPixels,
        DownloadProblem.TimedOut => whyTime,
        DownloadProblem.ServerAnswer => whyServer,
        DownloadProblem.BrokenPicture => whyBroken,
        DownloadProblem.Unavailable => whyUnavailable,
        DownloadProblem.Network => whyNetwork,
        _ => whyAddress,
    };

    /// <summary>
    /// The title style stands for the whole set: once it exists nothing is rebuilt, so a later
    /// change of skin or quietColor does not reach these styles.
    /// </summary>
    private void MakeStyles(GuiSkin s)
    {
        if (_title is not null) return;
        _title = new GuiStyle(s.Label) { FontSize = TitleSize, Alignment = TextAnchor.MiddleLeft };
        _label = new GuiStyle(s.Label) { FontSize = TextSize, Alignment = TextAnchor.MiddleRight, Padding = new RectOffset(0, 10, 0, 0) };
        _line = new GuiStyle(s.Label) { FontSize = LineSize, Alignment = TextAnchor.UpperLeft, Clipping = TextClipping.Clip, WordWrap = false };
        _field = new GuiStyle(s.TextField) { FontSize = 18, Padding = new RectOffset(8, 8, 4, 4) };
        _toggle = new GuiStyle(s.Toggle) { FontSize = TextSize };
        _button = new GuiStyle(s.Button) { FontSize = 26 };
        _note = new GuiStyle(s.Label) { FontSize = LineSize, Alignment = TextAnchor.MiddleCenter };
        _note.Normal.TextColor = quietColor;
    }
}
