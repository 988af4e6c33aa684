using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The first screen: a language button that confirms the Chinese texts and an "Español" button
/// below it that confirms the Spanish ones, then a warning notice
/// with a continue button that leads to the next scene in the build order (the privacy screen).
/// It also holds the quality level at the first level while it is up.
/// </summary>
public sealed class LanguageSelect : Component
{
    public const string DefaultNotice = "提示：本游戏由Quenvale汉化组汉化\n如果游戏中出现问题请到Quenvale汉化组贴吧反馈";
    public const string DefaultContinue = "继续";
    /// <summary>Two lines; never drawn, as the language button replaces it before the notice shows.</summary>
    public const string SpanishNotice =
        "Este juego solo se descarga desde nuestras dos páginas web oficiales.\n" +
        "No lo vuelvas a subir; si lo conseguiste en otra página, avísanos en nuestra página social (enlace en el menú).";
    public const string SpanishContinue = "Continuar";
    /// <summary>Caption of the language button.</summary>
    public const string LanguageCaption = "中文";
    /// <summary>The notice after the language button: the game is frightening.</summary>
    public const string WarningNotice = "游戏中有许多恐怖元素.  小心被吓到！！";
    /// <summary>Caption of the Spanish button below the language button.</summary>
    public const string SpanishCaption = "Español";
    /// <summary>The notice after the Spanish button: the same warning as <see cref="WarningNotice"/>.</summary>
    public const string SpanishWarningNotice = "Hay muchos elementos de terror.  ¡¡Cuidado con los sustos!!";
    /// <summary>The notice once continue is pressed, until the next scene replaces this one.</summary>
    public const string EnteringNotice = "进入游戏中";
    /// <summary>Pixels.</summary>
    public const int FontSize = 36;

    /// <summary>Scene data: background picture of both buttons.</summary>
    public Texture? BtnBG;
    /// <summary>Scene data; not used.</summary>
    public Texture? english;
    /// <summary>Scene data; not used.</summary>
    public Texture? spanish;
    /// <summary>Scene data: the skin made current in every GUI pass.</summary>
    public GuiSkin? guiSkin;
    public string notice = DefaultNotice;
    public string continue1 = DefaultContinue;
    /// <summary>False: the language button is shown; true: the notice and the continue button.</summary>
    public bool hasSelected;
    /// <summary>Scene data: font of the screen's text style.</summary>
    public GuiFont? Font;

    /// <summary>The language button, pixels from the top-left of a <paramref name="w"/> × <paramref name="h"/> screen.</summary>
    public static Rect LanguageButtonRect(float w, float h) => new(w * 0.5f - 150f, h * 0.5f - 90f, 300f, 120f);
    /// <summary>The Spanish button, below the language button and clear of it.</summary>
    public static Rect SpanishButtonRect(float w, float h) => new(w * 0.5f - 150f, h * 0.5f + 50f, 300f, 80f);
    public static Rect NoticeRect(float w, float h) => new(w * 0.5f - 200f, h * 0.5f - 75f, 400f, 75f);
    public static Rect ContinueButtonRect(float w, float h) => new(w * 0.5f - 150f, h * 0.5f + 80f, 300f, 80f);

    protected override void Awake()
    {
        if (GameLanguage.IsSpanish(World.Prefs))
        {
            notice = SpanishNotice;
            continue1 = SpanishContinue;
        }
    }

    /// <summary>Stores the default language; a phone keeps whatever it has stored.</summary>
    public void SetLanguageEnglish()
    {
        if (!World.Screen.IsMobilePlatform) GameLanguage.Choose(World.Prefs, spanish: false);
    }

    /// <summary>Stores the Spanish language; a phone keeps whatever it has stored. The Spanish button calls it.</summary>
    public void SetLanguageSpanish()
    {
        if (!World.Screen.IsMobilePlatform) GameLanguage.Choose(World.Prefs, spanish: true);
    }

    public void ShowAD() => World.Publisher.ShowInterstitial();

    protected override void OnGUI()
    {
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        // The first level is the one the game is played at; a change made elsewhere does not last here.
        World.Screen.QualityLevel = 0;

        var style = new GuiStyle
        {
            FontSize = FontSize,
            Alignment = TextAnchor.MiddleCenter,
            Font = Font,
        };
        style.Normal.TextColor = Color.White;
        style.Normal.Background = BtnBG;
        gui.Skin = guiSkin;

        if (!hasSelected)
        {
            gui.MainAction();
            if (gui.Button(LanguageButtonRect(w, h), LanguageCaption, style))
            {
                SetLanguageEnglish();
                notice = WarningNotice;
                hasSelected = true;
                continue1 = DefaultContinue;
                ShowAD();
            }
            else if (gui.Button(SpanishButtonRect(w, h), SpanishCaption, style))
            {
                // The same steps as the language button, in Spanish, so a Spanish player keeps Spanish at every start.
                SetLanguageSpanish();
                notice = SpanishWarningNotice;
                hasSelected = true;
                continue1 = SpanishContinue;
                ShowAD();
            }
        }
        if (hasSelected)
        {
            style.Normal.Background = null;
            gui.Label(NoticeRect(w, h), notice, style);
            style.Normal.Background = BtnBG;
            gui.MainAction();
            if (gui.Button(ContinueButtonRect(w, h), continue1, style))
            {
                notice = EnteringNotice;
                ShowAD();
                var scenes = World.Scenes;
                scenes.LoadSceneAsync((scenes.ActiveScene?.BuildIndex ?? 0) + 1);
            }
        }
    }
}
