using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Gui;

/// <summary>Rectangle arithmetic the GUI needs.</summary>
public static class GuiRects
{
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Where a picture of aspect ratio <paramref name="aspect"/> (width / height) goes in <paramref name="r"/>, and which part of it shows.</summary>
    public static (Rect Rect, Rect Uv) Fit(Rect r, float aspect, ScaleMode mode)
    {
        if (mode == ScaleMode.StretchToFill || r.Height <= 0f || aspect <= 0f) return (r, GuiDrawCommand.FullUv);
        var rectAspect = r.Width / r.Height;
        if (mode == ScaleMode.ScaleToFit)
        {
            if (rectAspect > aspect)
            {
                var w = r.Height * aspect;
                return (new Rect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height), GuiDrawCommand.FullUv);
            }
            var h = r.Width / aspect;
            return (new Rect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h), GuiDrawCommand.FullUv);
        }
        // Scale and crop: the picture covers the rectangle; show its middle part.
        if (rectAspect > aspect)
        {
            var v = aspect / rectAspect;
            return (r, new Rect(0f, (1f - v) / 2f, 1f, v));
        }
        var u = rectAspect / aspect;
        return (r, new Rect((1f - u) / 2f, 0f, u, 1f));
    }
}
