using Wobblepot.Game.Player;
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

    public string title = "自定义皮肤";
    public string hat = "帽子";
    public string head = "头部";
    public string body = "身体";
    public string arms = "手臂";
    public string legs = "腿部";
    public string useSkins = "使用自定义皮肤";
    public string othersSkins = "下载其他玩家的皮肤";
    public string back = "返回";
    public string previewNote = "其他玩家眼中的你";
    public string hint = "填写 .png 或 .jpg 图片的网址";
    public string noMark = "网址中没有 .png 或 .jpg，不会下载";
    public string waiting = "…";
    public string downloading = "下载中…";
    public string loaded = "已加载 {0}×{1}";
    public string tooLongToShare = "已加载 {0}×{1}，但网址太长，其他玩家看不到";
    public string refused = "已拒绝：{0}";
    public string failed = "失败：{0}";
    public string whyAddress = "网址无效";
    public string whyScheme = "只接受 http 或 https";
    public string whyLocal = "本机或局域网地址";
    public string whyHost = "无效的主机地址";
    public string whyRedirects = "重定向次数过多";
    public string whyLarge = "文件超过 2 MB";
    public string whyKind = "不是 PNG 或 JPEG 图片";
    public string whyPixels = "图片大于 1024×1024";
    public string whyTime = "超过 10 秒";
    public string whyServer = "服务器返回错误";
    public string whyNetwork = "无法连接";
    public string whyBroken = "图片已损坏";
    public string whyUnavailable = "本游戏不能下载";

    private GuiStyle? _title, _label, _line, _field, _toggle, _button, _note;
    private readonly string[] _addresses = new string[5];

    private static readonly (SkinPart Part, string Key)[] Fields =
    {
        (SkinPart.Hat, PreferenceKeys.HatUrl), (SkinPart.Head, PreferenceKeys.HeadUrl), (SkinPart.Body, PreferenceKeys.BodyUrl),
        (SkinPart.Arms, PreferenceKeys.ArmsUrl), (SkinPart.Legs, PreferenceKeys.LegsUrl),
    };

    // Rectangles, pixels from the top-left of a w × h screen.
    public static float RowStep(float h) => Math.Clamp((h - 300f) / 5f, 56f, 90f);
    public static Rect FieldRect(float w, float h, int row) => new(200f, 92f + row * RowStep(h), MathF.Max(240f, MathF.Min(560f, w * 0.55f - 220f)), 38f);
    public static Rect LabelRect(float w, float h, int row) => new(32f, 92f + row * RowStep(h), 156f, 38f);
    public static Rect LineRect(float w, float h, int row) { var f = FieldRect(w, h, row); return new(f.X + 4f, f.Y + 40f, f.Width - 4f, 24f); }
    public static Rect UseSkinsRect(float w, float h) => new(32f, 92f + 5f * RowStep(h) + 4f, 560f, 34f);
    public static Rect OthersSkinsRect(float w, float h) => new(32f, 92f + 5f * RowStep(h) + 44f, 560f, 34f);
    public static Rect BackRect(float w, float h) => new(32f, h - 76f, 180f, 56f);

    protected override void Awake()
    {
        World.Screen.CursorLocked = false;
        World.Screen.CursorVisible = true;
        if (World.Prefs.GetInt(PreferenceKeys.Language) == 1) UseSpanishTexts();
        for (var i = 0; i < Fields.Length; i++) _addresses[i] = World.Prefs.GetString(Fields[i].Key);
    }

    private void UseSpanishTexts()
    {
        title = "Aspectos personalizados";
        hat = "Sombrero";
        head = "Cabeza";
        body = "Cuerpo";
        arms = "Brazos";
        legs = "Piernas";
        useSkins = "Usar aspecto personalizado";
        othersSkins = "Descargar los aspectos de otros jugadores";
        back = "Volver";
        previewNote = "Así te ven los demás jugadores";
        hint = "Escribe la dirección de una imagen .png o .jpg";
        noMark = "La dirección no tiene .png ni .jpg: no se descarga";
        downloading = "Descargando…";
        loaded = "Cargada {0}×{1}";
        tooLongToShare = "Cargada {0}×{1}; dirección demasiado larga para los demás";
        refused = "Rechazada: {0}";
        failed = "Falló: {0}";
        whyAddress = "dirección no válida";
        whyScheme = "solo http o https";
        whyLocal = "dirección de este equipo o de la red local";
        whyHost = "dirección de servidor no válida";
        whyRedirects = "demasiadas redirecciones";
        whyLarge = "archivo de más de 2 MB";
        whyKind = "no es una imagen PNG ni JPEG";
        whyPixels = "imagen de más de 1024×1024";
        whyTime = "más de 10 segundos";
        whyServer = "el servidor respondió con un error";
        whyNetwork = "no se pudo conectar";
        whyBroken = "la imagen está dañada";
        whyUnavailable = "este juego no descarga imágenes";
    }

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
        MakeStyles(gui.Skin);

        gui.Label(new Rect(32f, 24f, w * 0.6f, 50f), title, _title);
        for (var i = 0; i < Fields.Length; i++)
        {
            var (part, key) = Fields[i];
            gui.Label(LabelRect(w, h, i), LabelOf(part), _label);
            if (i == 0) gui.MainAction();
            var typed = gui.TextField(FieldRect(w, h, i), _addresses[i], PictureAddress.MaxLength, _field);
            if (typed != _addresses[i])
            {
                _addresses[i] = typed;
                World.Prefs.SetString(key, typed);
                preview?.SetAddress(part, typed);
            }
            var (text, colour) = LineFor(part);
            _line!.Normal.TextColor = colour;
            gui.Label(LineRect(w, h, i), text, _line);
        }

        var wearing = World.Prefs.GetInt(PreferenceKeys.CustomSkin) == ChangeSkin.CustomSkinsOn;
        if (gui.Toggle(UseSkinsRect(w, h), wearing, useSkins, _toggle) != wearing)
            World.Prefs.SetInt(PreferenceKeys.CustomSkin, wearing ? 0 : ChangeSkin.CustomSkinsOn);
        var others = World.Prefs.GetInt(PreferenceKeys.IgnoreOtherSkins) != 1;
        if (gui.Toggle(OthersSkinsRect(w, h), others, othersSkins, _toggle) != others)
            World.Prefs.SetInt(PreferenceKeys.IgnoreOtherSkins, others ? 1 : 0);

        // Escape and the gamepad's East press it too.
        gui.WayBack();
        if (gui.Button(BackRect(w, h), back, _button)) World.Scenes.LoadSceneAsync(SceneNames.Menu);
        gui.Label(new Rect(w * 0.58f, h - 64f, w * 0.4f, 32f), previewNote, _note);
    }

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
        if (preview is null) return ("", quietColor);
        var d = preview.DownloadOf(part);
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
