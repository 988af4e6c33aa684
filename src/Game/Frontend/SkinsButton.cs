using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The main menu's way to the skin screen: a plate beside the settings button, on the menu's
/// single-player screen only, drawn in the menu's own button look and captioned with the menu's
/// own character-customisation text.
/// </summary>
public sealed class SkinsButton : Component
{
    /// <summary>Pixels; the caption shrinks to fit the plate, down to this.</summary>
    public const int LargestFont = MainMenu.FontSize, SmallestFont = 16;

    /// <summary>Scene data: the menu whose screens decide when the plate shows and whose texts caption it.</summary>
    public MainMenu menu = null!;
    /// <summary>Scene data: the plate's picture and font (the menu's).</summary>
    public Texture? plate;
    public GuiFont? font;

    private GuiStyle? _style;
    private string? _fitted;

    public static Rect PlateRect(float w, float h) => new(w * 0.5f + 230f, h * 0.7f, 220f, 60f);

    protected override void OnGUI()
    {
        if (!menu.singlePlayer || menu.isSettings) return;
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        var rect = PlateRect(w, h);
        var caption = menu.charactercustomization;
        if (_style is null)
        {
            _style = new GuiStyle { Font = font, Alignment = TextAnchor.MiddleCenter, WordWrap = true };
            _style.Normal.Background = plate;
            _style.Normal.TextColor = Color.White;
        }
        if (_fitted != caption)
        {
            // The Spanish caption is long: the largest size whose lines fit the plate.
            _fitted = caption;
            _style.FontSize = LargestFont;
            while (_style.FontSize > SmallestFont &&
                   (gui.CalcHeight(_style, new GuiContent(caption), rect.Width - 16f) > rect.Height - 4f ||
                    LongestWord(gui, caption) > rect.Width - 16f))
                _style.FontSize -= 2;
        }
        if (gui.Button(rect, caption, _style)) World.Scenes.LoadSceneAsync(SceneNames.Skins);
    }

    private float LongestWord(GuiSystem gui, string caption)
    {
        var widest = 0f;
        foreach (var word in caption.Split(' ')) widest = MathF.Max(widest, gui.CalcSize(_style!, new GuiContent(word)).X);
        return widest;
    }
}
