namespace Wobblepot.Platform.Gui;

/// <summary>Four edge distances in pixels: padding, margins, and the fixed borders of a nine-slice picture.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
    public bool IsZero => Left == 0 && Right == 0 && Top == 0 && Bottom == 0;

    public RectOffset Clone() => new(Left, Right, Top, Bottom);

    /// <summary>The rectangle shrunk by these distances.</summary>
    public Mathematics.Rect Remove(Mathematics.Rect r) =>
        new(r.X + Left, r.Y + Top, MathF.Max(0f, r.Width - Horizontal), MathF.Max(0f, r.Height - Vertical));

    public override string ToString() => $"(l {Left}, r {Right}, t {Top}, b {Bottom})";
}
