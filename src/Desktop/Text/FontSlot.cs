using Wobblepot.Desktop.Text.OpenType;

namespace Wobblepot.Desktop.Text;

/// <summary>A face in a fallback chain, with how it is drawn there.</summary>
public sealed class FontSlot
{
    internal FontSlot(int id, FontLocation location, FontFace face, bool syntheticBold)
    {
        Id = id;
        Location = location;
        Face = face;
        SyntheticBold = syntheticBold;
    }

    /// <summary>Unique in its library; names the slot in atlas keys and logs.</summary>
    public int Id { get; }
    public FontLocation Location { get; }
    public FontFace Face { get; }
    /// <summary>Drawn twice, one pixel apart, because the family has no bold face for these glyphs.</summary>
    public bool SyntheticBold { get; }

    public override string ToString() => $"{(Face.Family.Length > 0 ? Face.Family : Path.GetFileName(Location.Path))} {Face.Subfamily}".Trim();
}
