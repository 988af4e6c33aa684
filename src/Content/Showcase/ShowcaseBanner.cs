using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Content.Showcase;

/// <summary>
/// A retained-UI banner along the bottom of the screen: a dark strip with a line of text, laid
/// out on a canvas made for 1280 × 720 that scales with the window.
/// </summary>
public static class ShowcaseBanner
{
    public const string Text = "Wobblepot · 收集奶昔 · ¡Atrás!";
    public const int FontSize = 28;
    /// <summary>The strip, pixels from the top-left, at 1280 × 720.</summary>
    public static readonly Rect StripRect = new(340, 640, 600, 56);

    public static GameObject Build(World world)
    {
        var canvas = world.CreateObject("Banner");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));

        var strip = world.CreateObject("Strip", canvas.Transform);
        strip.AddComponent<UiRect>(r => r.Place(Vector2.Zero, new Vector2(StripRect.X, StripRect.Y), new Vector2(StripRect.Width, StripRect.Height), Vector2.Zero));
        strip.AddComponent<UiImage>(i => { i.Color = new Color(0.08f, 0.09f, 0.12f, 0.8f); i.RaycastTarget = false; });

        var label = world.CreateObject("Text", strip.Transform);
        label.AddComponent<UiRect>(r => r.Stretch(8f));
        label.AddComponent<UiText>(t =>
        {
            t.Text = Text;
            t.FontSize = FontSize;
            t.Alignment = TextAnchor.MiddleCenter;
            t.WordWrap = false;
            t.Color = new Color(0.95f, 0.9f, 0.75f);
        });
        return canvas;
    }
}
