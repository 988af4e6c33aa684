using System.Text;

namespace Wobblepot.Desktop.Text.OpenType;

/// <summary>
/// What we need to know of one font face without drawing it: which codepoints it covers, how far
/// each glyph advances, and its vertical metrics. Sizes follow the rasteriser's convention: a face
/// drawn at N pixels has ascender − descender = N pixels.
/// </summary>
public sealed class FontFace
{
    private readonly ushort[] _advances;

    private FontFace(string family, string subfamily, int unitsPerEm, int ascender, int descender, int lineGap,
        int glyphCount, ushort[] advances, CharacterMap map, int weight, bool boldFlag, bool isCff)
    {
        Family = family;
        Subfamily = subfamily;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        GlyphCount = glyphCount;
        _advances = advances;
        CharacterMap = map;
        Weight = weight;
        IsBold = boldFlag || weight >= 600;
        IsCff = isCff;
    }

    /// <summary>Family name from the name table ("DejaVu Sans"), or empty.</summary>
    public string Family { get; }
    /// <summary>Style name ("Bold", "Regular"), or empty.</summary>
    public string Subfamily { get; }
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }
    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }
    public CharacterMap CharacterMap { get; }
    /// <summary>Weight class, 400 regular, 700 bold.</summary>
    public int Weight { get; }
    public bool IsBold { get; }
    /// <summary>Outlines in a CFF table (".otf") rather than glyf (".ttf").</summary>
    public bool IsCff { get; }

    public bool Covers(int codepoint) => CharacterMap.Covers(codepoint);

    /// <summary>Pixels per font unit at a size of <paramref name="pixelHeight"/> pixels.</summary>
    public float Scale(float pixelHeight) => pixelHeight / Math.Max(1, Ascender - Descender);

    /// <summary>Advance of the glyph for a codepoint, in font units (the missing glyph's if uncovered).</summary>
    public int AdvanceUnits(int codepoint)
    {
        var glyph = CharacterMap.GlyphIndex(codepoint);
        if (_advances.Length == 0) return 0;
        // Glyphs past the last full metric share its advance (monospaced tails).
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    public static FontFace Parse(byte[] file, int faceIndex = 0)
    {
        using var data = FontBytes.FromMemory(file);
        return Parse(data, faceIndex);
    }

    public static FontFace Load(string path, int faceIndex = 0)
    {
        using var data = FontBytes.FromFile(path);
        return Parse(data, faceIndex);
    }

    public static FontFace Parse(FontBytes data, int faceIndex)
    {
        var tables = OpenTypeFile.ReadTables(data, faceIndex, out var version);
        byte[] Table(string tag, bool required = true)
        {
            var t = BigEndian.Tag(tag);
            foreach (var r in tables)
                if (r.Tag == t) return data.Read(r.Offset, r.Length);
            if (required) throw new InvalidDataException($"The font has no \"{tag}\" table.");
            return [];
        }

        var head = Table("head");
        int unitsPerEm = BigEndian.U16(head, 18);
        var macStyle = BigEndian.U16(head, 44);
        var hhea = Table("hhea");
        int ascender = BigEndian.S16(hhea, 4);
        int descender = BigEndian.S16(hhea, 6);
        int lineGap = BigEndian.S16(hhea, 8);
        int longMetrics = BigEndian.U16(hhea, 34);
        var maxp = Table("maxp");
        int glyphCount = BigEndian.U16(maxp, 4);
        var hmtx = Table("hmtx");
        longMetrics = Math.Min(longMetrics, hmtx.Length / 4);
        var advances = new ushort[longMetrics];
        for (var i = 0; i < longMetrics; i++) advances[i] = BigEndian.U16(hmtx, 4 * i);
        var map = CharacterMap.Parse(Table("cmap"));

        var os2 = Table("OS/2", required: false);
        var weight = os2.Length >= 6 ? BigEndian.U16(os2, 4) : 400;
        var names = Table("name", required: false);
        var family = ReadName(names, 16) ?? ReadName(names, 1) ?? "";
        var subfamily = ReadName(names, 17) ?? ReadName(names, 2) ?? "";
        return new FontFace(family, subfamily, unitsPerEm, ascender, descender, lineGap, glyphCount, advances, map,
            weight, (macStyle & 1) != 0, version == 0x4F54544F);
    }

    /// <summary>A name record in English, from the Windows (UTF-16) or Mac Roman platform; null if absent.</summary>
    private static string? ReadName(byte[] name, int nameId)
    {
        if (name.Length < 6) return null;
        try
        {
            int count = BigEndian.U16(name, 2);
            int storage = BigEndian.U16(name, 4);
            string? mac = null;
            for (var i = 0; i < count; i++)
            {
                var r = 6 + 12 * i;
                int platform = BigEndian.U16(name, r), encoding = BigEndian.U16(name, r + 2), language = BigEndian.U16(name, r + 4);
                if (BigEndian.U16(name, r + 6) != nameId) continue;
                var bytes = BigEndian.Slice(name, storage + BigEndian.U16(name, r + 10), BigEndian.U16(name, r + 8));
                if (platform == 3 && encoding is 0 or 1 && language == 0x0409) return Encoding.BigEndianUnicode.GetString(bytes);
                if (platform == 1 && encoding == 0 && language == 0) mac ??= Encoding.Latin1.GetString(bytes);
            }
            return mac;
        }
        catch (InvalidDataException)
        {
            return null;   // a broken name table costs us a name, not the font
        }
    }
}
