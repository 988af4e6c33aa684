using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.RetainedUi;

/// <summary>
/// Where a retained UI element sits in its parent's rectangle. The anchors are fractions of the
/// parent, (0, 0) its top-left and (1, 1) its bottom-right; the offsets move the element's
/// top-left corner from the <see cref="AnchorMin"/> point and its bottom-right corner from the
/// <see cref="AnchorMax"/> point, in canvas units (+x right, +y down). An object without one
/// fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }

    /// <summary>Pixels from the screen's top-left, as of the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>
    /// A box of <paramref name="size"/> canvas units whose <paramref name="pivot"/> point (fractions of the
    /// box) lies <paramref name="position"/> units from the <paramref name="anchor"/> point of the parent.
    /// </summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = position - size * pivot;
        OffsetMax = OffsetMin + size;
    }

    /// <summary>A box of <paramref name="size"/> centred <paramref name="position"/> units from the parent's centre.</summary>
    public void PlaceCentered(Vector2 position, Vector2 size) => Place(new Vector2(0.5f), position, size, new Vector2(0.5f));

    /// <summary>Fills the parent, kept <paramref name="inset"/> units in from each edge.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset);
        OffsetMax = new Vector2(-inset);
    }

    internal Rect Resolve(Rect parent, float scale)
    {
        var x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X * scale;
        var y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y * scale;
        var x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X * scale;
        var y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y * scale;
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
