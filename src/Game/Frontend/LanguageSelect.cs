using System.Diagnostics.CodeAnalysis;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The first screen: a language button that confirms the Chinese texts, and below it an
/// "Español" and an "English" plate that confirm the Spanish and the English ones, then a warning
/// notice in the language just chosen with a continue button that leads to the next scene in the
/// build order (the privacy screen).
/// It also holds the quality level at the first level while it is up.
/// </summary>
public sealed class LanguageSelect : Component
{
    /// <summary>Pixels.</summary>
    public const int FontSize = 36;

    /// <summary>Scene data: background picture of every button.</summary>
    public Texture? BtnBG;
    /// <summary>Scene data; not used.</summary>
    public Texture? english;
    /// <summary>Scene data; not used.</summary>
    public Texture? spanish;
    /// <summary>Scene data: the skin made current in every GUI pass.</summary>
    public GuiSkin? guiSkin;
    public string notice;
    public string continue1;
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
    /// <summary>The English button, below the Spanish one and clear of it.</summary>
    public static Rect EnglishButtonRect(float w, float h) => new(w * 0.5f - 150f, h * 0.5f + 140f, 300f, 80f);

    /// <summary>The language plates from the top, each captioned with its language's own name.</summary>
    public static IReadOnlyList<(TextLanguage Language, string CaptionKey)> Plates { get; } = new[]
    {
        (TextLanguage.Chinese, TextKeys.Language.Chinese),
        (TextLanguage.Spanish, TextKeys.Language.Spanish),
        (TextLanguage.English, TextKeys.Language.English),
    };

    public static Rect PlateRect(int plate, float w, float h) => plate switch
    {
        0 => LanguageButtonRect(w, h),
        1 => SpanishButtonRect(w, h),
        _ => EnglishButtonRect(w, h),
    };

    public LanguageSelect() => UseTexts(GameTexts.For(TextLanguage.Chinese));

    protected override void Awake() => UseTexts(GameTexts.For(World.Prefs));

    /// <summary>The default texts at construction, the stored language's at creation.</summary>
    [MemberNotNull(nameof(notice), nameof(continue1))]
    private void UseTexts(TextTable texts)
    {
        notice = texts.Get(TextKeys.Language.Notice);
        continue1 = texts.Get(TextKeys.Language.Continue);
    }

    /// <summary>Stores the default language (despite the name, the game's own); a phone keeps whatever it has stored.</summary>
    public void SetLanguageEnglish() => Store(TextLanguage.Chinese);

    /// <summary>Stores the Spanish language; a phone keeps whatever it has stored. The Spanish button calls it.</summary>
    public void SetLanguageSpanish() => Store(TextLanguage.Spanish);

    /// <summary>Stores the English language; a phone keeps whatever it has stored. The English button calls it.</summary>
    public void SetLanguageToEnglish() => Store(TextLanguage.English);

    private void Store(TextLanguage language)
    {
        if (!World.Screen.IsMobilePlatform) GameLanguage.Choose(World.Prefs, language);
    }

    /// <summary>
    /// The steps of a language plate: store the language, warn in it, show continue, show an
    /// advert. The warning speaks the language of the plate pressed even on a phone, which stores nothing.
    /// </summary>
    private void Select(TextLanguage language)
    {
        switch (language)
        {
            case TextLanguage.Spanish: SetLanguageSpanish(); break;
            case TextLanguage.English: SetLanguageToEnglish(); break;
            default: SetLanguageEnglish(); break;
        }
        _chosen = GameTexts.For(language);
        notice = _chosen.Get(TextKeys.Language.Warning);
        hasSelected = true;
        continue1 = _chosen.Get(TextKeys.Language.Continue);
        ShowAD();
    }

    // The table of the plate pressed; null until one is.
    private TextTable? _chosen;

    public void ShowAD() => World.Publisher().ShowInterstitial();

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
            for (var i = 0; i < Plates.Count; i++)
            {
                var (language, caption) = Plates[i];
                // Without a mouse the focus starts on the first plate.
                if (i == 0) gui.MainAction();
                // Each plate names its language in that language, so every table holds the same three names.
                if (gui.Button(PlateRect(i, w, h), GameTexts.For(language).Get(caption), style))
                {
                    Select(language);
                    break;
                }
            }
        }
        if (hasSelected)
        {
            // The notice wraps inside its rectangle: the Latin warnings are longer than the Chinese
            // one and would otherwise shrink on a single line to well below its size.
            style.Normal.Background = null;
            style.WordWrap = true;
            gui.Label(NoticeRect(w, h), notice, style);
            style.WordWrap = false;
            style.Normal.Background = BtnBG;
            gui.MainAction();
            if (gui.Button(ContinueButtonRect(w, h), continue1, style))
            {
                notice = (_chosen ?? GameTexts.For(World.Prefs)).Get(TextKeys.Language.Entering);
                ShowAD();
                var scenes = World.Scenes;
                scenes.LoadSceneAsync((scenes.ActiveScene?.BuildIndex ?? 0) + 1);
            }
        }
    }
}
