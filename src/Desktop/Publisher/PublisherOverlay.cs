/*
 * Paints the publisher's panels from the state that DesktopPublisherServices holds, and changes
 * none of it. Draw tests the same four states as Visible and paints the layers that are up, later
 * ones covering earlier ones. The page's rectangles come from the services, which also use them to
 * judge clicks; the other layers are placed here from the canvas size. Texts are fetched on each
 * draw, so they follow the stored language.
 */
using System.Numerics;
using Wobblepot.Content.Frontend;
using Wobblepot.Desktop.Gui;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Desktop.Publisher;

/// <summary>
/// Draws the publisher's layers over everything else, bottom to top: the loading panel, an open
/// page, the house card, the log overlay. Laid out from the window's size every frame, so a
/// resized window is filled at once.
/// </summary>
public sealed class PublisherOverlay(DesktopPublisherServices services) : ITopMostOverlay
{
    public bool Visible => services.CardVisible || services.OpenPage is not null || services.LogOverlayVisible || services.LoadingPanelVisible;

    public void Draw(World world, OverlayCanvas canvas)
    {
        float w = canvas.Width, h = canvas.Height;
        var texts = services.Texts;
        if (services.LoadingPanelVisible) DrawLoading(canvas, w, h, texts);
        if (services.OpenPage is { } page) DrawPage(canvas, w, h, PublisherTexts.For(page, texts), texts, world.Input.LastDevice);
        if (services.CardVisible) DrawCard(world, canvas, w, h, texts);
        if (services.LogOverlayVisible) DrawLog(canvas, w, h);
    }

    private void DrawCard(World world, OverlayCanvas canvas, float w, float h, TextTable texts)
    {
        canvas.Fill(new Rect(0, 0, w, h), FrontendPalette.Void);
        // A dim red glow rising from the bottom edge.
        const int bands = 24;
        // Each band is h * 0.45 / 24 high, 13.5 pixels at h = 720, and its opacity grows with the
        // square of t, from 0.05 in the first to about 0.51 in the last. The extra pixel overlaps
        // the next band, so rounding leaves no gap.
        for (var i = 0; i < bands; i++)
        {
            var t = i / (float)bands;
            canvas.Fill(new Rect(0, h * (0.55f + 0.45f * t), w, h * 0.45f / bands + 1f), FrontendPalette.BloodDark with { A = 0.05f + 0.5f * t * t });
        }

        var titleSize = (int)Math.Clamp(h * 0.15f, 40f, 180f);
        var title = canvas.MeasureText(PublisherTexts.GameName(texts), titleSize, bold: true);
        var titleTop = h * 0.36f - title.Y / 2f;
        var titleLeft = (w - title.X) / 2f;
        canvas.DrawText(PublisherTexts.GameName(texts), new Vector2(titleLeft, titleTop), titleSize, FrontendPalette.BloodBright, bold: true);
        // Drips running from the letters, the same every time.
        var random = new Random(29);
        var drips = 9;
        // The generator is made anew with a fixed seed on each draw, so the drips stand still from
        // frame to frame. Each takes three numbers, for place, width and length; one more draw in
        // between would change all that follow.
        for (var i = 0; i < drips; i++)
        {
            var x = titleLeft + title.X * (0.06f + 0.88f * (float)random.NextDouble());
            var width = MathF.Max(2f, titleSize * (0.03f + 0.03f * (float)random.NextDouble()));
            var length = titleSize * (0.2f + 0.7f * (float)random.NextDouble());
            var top = titleTop + title.Y * 0.78f;
            canvas.Fill(new Rect(x, top, width, length), FrontendPalette.Blood);
            // The drop at the tip sticks out a quarter of the drip's width on either side and is
            // centred on its lower end.
            canvas.Fill(new Rect(x - width * 0.25f, top + length - width * 0.6f, width * 1.5f, width * 1.2f), FrontendPalette.Blood);
        }

        var tagSize = (int)Math.Clamp(h * 0.035f, 18f, 42f);
        // The 0.9 matches the longest drip, 0.2 + 0.7 of the title size, so the tagline starts
        // below them.
        var tagArea = new Rect(w * 0.1f, titleTop + title.Y + titleSize * 0.9f, w * 0.8f, tagSize * 3f);
        canvas.DrawText(PublisherTexts.Tagline(texts), tagArea, tagSize, FrontendPalette.Bone, 0.5f, 0f);

        // At h = 720 the tagline is 25 and the hint 16. Integer division turns the smallest
        // tagline, 18, into 12, which the limit lifts to 14.
        var hintSize = Math.Max(14, tagSize * 2 / 3);
        // A player on the pad sees its button beside the hint: any of them goes on.
        var hint = PublisherTexts.DismissHint(texts) + (world.Input.LastDevice == Platform.Input.InputKind.Gamepad ? "  (A)" : "");
        canvas.DrawText(hint, new Rect(0, h - hintSize * 4f, w, hintSize * 2f), hintSize, FrontendPalette.BoneDim, 0.5f, 0.5f);
        // How long until the card goes by itself.
        var left = 1f - Math.Clamp(services.CardAge / DesktopPublisherServices.CardSeconds, 0f, 1f);
        // One second into the four, the bar covers 75% of the width; the clamp keeps it from going
        // negative if the card is drawn past its time.
        canvas.Fill(new Rect(0, h - 4f, w * left, 4f), FrontendPalette.Blood);
    }

    private void DrawPage(OverlayCanvas canvas, float w, float h, PublisherTexts.Page page, TextTable texts, Platform.Input.InputKind device)
    {
        canvas.Fill(new Rect(0, 0, w, h), Color.Black with { A = 0.7f });
        var panel = DesktopPublisherServices.PanelRect(w, h);
        Framed(canvas, panel, FrontendPalette.Ash, FrontendPalette.Blood, 3f);
        var titleRect = DesktopPublisherServices.TitleRect(w, h);
        canvas.DrawText(page.Title, titleRect, 36, FrontendPalette.BloodBright, 0.5f, 0.5f, bold: true);
        canvas.Fill(new Rect(panel.X + 40f, titleRect.YMax + 4f, panel.Width - 80f, 1f), FrontendPalette.Blood with { A = 0.6f });
        canvas.DrawText(page.Body, DesktopPublisherServices.BodyRect(w, h), 22, FrontendPalette.Bone, 0f, 0f);

        // Filter closes the page on a click inside this same rectangle, so a button drawn anywhere
        // else would not answer where it is seen.
        var close = DesktopPublisherServices.CloseButtonRect(w, h);
        var hover = close.Contains(services.MousePosition);
        Framed(canvas, close, hover ? FrontendPalette.BloodDark : FrontendPalette.AshLight, hover ? FrontendPalette.BloodBright : FrontendPalette.Blood, 2f);
        // The button that closes it from the device in hand: Escape, or the pad's South or East.
        var glyph = device == Platform.Input.InputKind.Gamepad ? "  (A / B)" : "  (Esc)";
        canvas.DrawText(PublisherTexts.Close(texts) + glyph, close, 28, FrontendPalette.Bone, 0.5f, 0.5f);
    }

    private void DrawLog(OverlayCanvas canvas, float w, float h)
    {
        const int size = 14;
        const float lineHeight = 18f;
        var lines = services.RecentLog.ToArray();
        // One row of 18 pixels per entry, plus 6 above and below: 12 entries make 228 pixels.
        var boxHeight = lines.Length * lineHeight + 12f;
        var box = new Rect(8f, h - boxHeight - 8f, MathF.Min(w - 16f, 900f), boxHeight);
        canvas.Fill(box, Color.Black with { A = 0.72f });
        canvas.Clip(box);
        var y = box.Y + 6f;
        foreach (var (level, line) in lines)
        {
            var color = level switch
            {
                LogLevel.Error => FrontendPalette.BloodBright,
                LogLevel.Warning => Color.FromBytes(230, 190, 90),
                _ => FrontendPalette.BoneDim,
            };
            // Line breaks become spaces because the box is sized for one row per entry.
            canvas.DrawText(line.ReplaceLineEndings(" "), new Vector2(box.X + 8f, y), size, color);
            y += lineHeight;
        }
        // Lifts the clip again, or whatever is drawn next would be cut to the log box.
        canvas.Clip(null);
    }

    private static void DrawLoading(OverlayCanvas canvas, float w, float h, TextTable texts)
    {
        var box = new Rect(w - 220f, h - 70f, 200f, 50f);
        Framed(canvas, box, FrontendPalette.Ash with { A = 0.9f }, FrontendPalette.Blood, 2f);
        canvas.DrawText(PublisherTexts.Loading(texts), box, 22, FrontendPalette.Bone, 0.5f, 0.5f);
    }

    /// <summary>
    /// The edges are painted over the fill and inside r, so a frame does not grow past the
    /// rectangle it is given.
    /// </summary>
    private static void Framed(OverlayCanvas canvas, Rect r, Color fill, Color edge, float thickness)
    {
        canvas.Fill(r, fill);
        canvas.Fill(r with { Height = thickness }, edge);
        canvas.Fill(r with { Y = r.YMax - thickness, Height = thickness }, edge);
        canvas.Fill(r with { Width = thickness }, edge);
        canvas.Fill(r with { X = r.XMax - thickness, Width = thickness }, edge);
    }
}
