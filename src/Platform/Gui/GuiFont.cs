namespace Wobblepot.Platform.Gui;

/// <summary>
/// A font by family name and weight. The GUI only measures and names fonts; the desktop backend
/// resolves the family to a real font file (with a fallback chain for CJK and accented text).
/// </summary>
public sealed record GuiFont(string Family, bool Bold = false)
{
    /// <summary>The backend's ordinary sans-serif face.</summary>
    public static readonly GuiFont Default = new("sans");
}
