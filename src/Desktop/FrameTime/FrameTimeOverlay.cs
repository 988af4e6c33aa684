using System.Globalization;
using System.Numerics;
using Wobblepot.Desktop.Gui;
using Wobblepot.Desktop.Publisher;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Desktop.FrameTime;

/// <summary>
/// The frame-time display in the top-right corner: the last frame's time and the 99th percentile
/// of the last few seconds, shown with the "show frame time" setting and with the F3 log overlay.
/// The percentile is what a player feels as hitches; an average would hide them.
/// </summary>
public sealed class FrameTimeOverlay(DesktopPublisherServices services, FrameTimes times) : ITopMostOverlay
{
    public const int FontSize = 16;

    public bool Visible => services.LogOverlayVisible || services.World?.Screen.ShowFrameTime == true;

    /// <summary>The shown line, in the player's language.</summary>
    public static string Line(TextTable texts, FrameTimes times) => texts.Format(TextKeys.Settings.FrameTimeShown,
        times.LastMilliseconds.ToString("0.0", CultureInfo.InvariantCulture), times.Percentile(99).ToString("0.0", CultureInfo.InvariantCulture));

    public void Draw(World world, OverlayCanvas canvas)
    {
        var line = Line(services.Texts, times);
        var size = canvas.MeasureText(line, FontSize);
        var box = new Rect(canvas.Width - size.X - 24f, 8f, size.X + 16f, size.Y + 8f);
        canvas.Fill(box, Color.Black with { A = 0.6f });
        canvas.DrawText(line, new Vector2(box.X + 8f, box.Y + 4f), FontSize, Color.White);
    }
}
