using System.Diagnostics.CodeAnalysis;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Match;

/// <summary>
/// The screen of the scene "Win": an advert when it opens, then a congratulation and a button
/// back to the main menu, which shows another advert on the way.
/// </summary>
public sealed class WinScreen : Component
{
    /// <summary>Pixels.</summary>
    public const int FontSize = 36;

    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private string congradulations = GameTexts.For(TextLanguage.Chinese).Get(TextKeys.Win.Congratulation);
    /// <summary>Caption of the button.</summary>
    public string mainmenu = GameTexts.For(TextLanguage.Chinese).Get(TextKeys.Win.Mainmenu);
    /// <summary>Scene data: the skin for the whole pass.</summary>
    public GuiSkin? guiSkin;
    /// <summary>Scene data: background of the button.</summary>
    public Texture? BtnImage;
    /// <summary>Scene data: font of the button and of the congratulation.</summary>
    public GuiFont? Font;

    /// <summary>The congratulation as drawn.</summary>
    public string Congratulation => congradulations;

    // Pixels from the top-left of a w × h screen.
    public static Rect ButtonRect(float w, float h) => new(w * 0.5f - 100f, h * 0.5f + 25f, 200f, 100f);
    public static Rect CongratulationRect(float w, float h) => new(w * 0.5f - 100f, h * 0.5f - 100f, 200f, 100f);

    protected override void Awake()
    {
        var texts = GameTexts.For(World.Prefs);
        congradulations = texts.Get(TextKeys.Win.Congratulation);
        mainmenu = texts.Get(TextKeys.Win.Mainmenu);
        ShowAd();
    }

    public void ShowAd() => World.Publisher().ShowInterstitial();

    protected override void OnGUI()
    {
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        // Coming from a match, the cursor may still be held for looking around.
        World.Screen.CursorLocked = false;
        World.Screen.CursorVisible = true;
        gui.Skin = guiSkin;

        var button = TextStyle();
        button.Normal.Background = BtnImage;
        button.Padding = PlateCaption.Padding();
        gui.MainAction();
        if (gui.Button(ButtonRect(w, h), mainmenu, button))
        {
            ShowAd();
            World.Scenes.LoadSceneAsync(SceneNames.Menu);
        }

        // Wrapped inside its narrow rectangle, so a long language keeps a legible size instead of shrinking on one line.
        var congratulation = TextStyle();
        congratulation.WordWrap = true;
        gui.Label(CongratulationRect(w, h), congradulations, congratulation);
    }

    private GuiStyle TextStyle()
    {
        var style = new GuiStyle { FontSize = FontSize, Font = Font, Alignment = TextAnchor.MiddleCenter };
        style.Normal.TextColor = Color.White;
        return style;
    }
}
