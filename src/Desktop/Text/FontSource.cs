using Wobblepot.Desktop.Text.OpenType;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Opens font faces and keeps what was read: parsed faces by location, and the standalone face
/// data the glyph rasteriser loads. Reading is lazy and each file is parsed once.
/// </summary>
public class FontSource
{
    private readonly Dictionary<FontLocation, FontFace?> _faces = [];
    private readonly Dictionary<FontLocation, FontLocation> _chosen = [];
    private readonly Dictionary<FontLocation, byte[]> _standalone = [];

    /// <summary>Called with a line when a font cannot be read.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// The face at a location, or null if the file cannot be read as a font. A face index of -1
    /// picks the collection's best face: one for Simplified Chinese, else a regular style, else the first.
    /// </summary>
    public FontFace? Open(ref FontLocation location)
    {
        if (location.FaceIndex < 0) location = Choose(location);
        if (_faces.TryGetValue(location, out var known)) return known;
        FontFace? face = null;
        try
        {
            using var bytes = OpenBytes(location.Path);
            face = FontFace.Parse(bytes, location.FaceIndex);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log?.Invoke($"Cannot read the font {location}: {e.Message}");
        }
        _faces[location] = face;
        return face;
    }

    /// <summary>The face as a single-face font file (extracted from its collection if it is in one).</summary>
    public byte[] StandaloneData(FontLocation location)
    {
        if (_standalone.TryGetValue(location, out var data)) return data;
        data = OpenTypeFile.ExtractFace(ReadAll(location.Path), location.FaceIndex);
        _standalone[location] = data;
        return data;
    }

    /// <summary>Opens a file for random access; tests serve bytes from memory instead.</summary>
    protected virtual FontBytes OpenBytes(string path) => FontBytes.FromFile(path);

    protected virtual byte[] ReadAll(string path) => File.ReadAllBytes(path);

    private FontLocation Choose(FontLocation location)
    {
        if (_chosen.TryGetValue(location, out var chosen)) return chosen;
        chosen = location with { FaceIndex = 0 };
        try
        {
            using var bytes = OpenBytes(location.Path);
            var count = OpenTypeFile.FaceCount(bytes);
            var best = -1;
            for (var i = 0; i < count; i++)
            {
                var face = FontFace.Parse(bytes, i);
                _faces[location with { FaceIndex = i }] = face;
                var score = (NamesSimplifiedChinese(face.Family) ? 2 : 0) + (face.IsBold ? 0 : 1);
                if (score > best)
                {
                    best = score;
                    chosen = location with { FaceIndex = i };
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            // Opening face 0 will report the problem.
        }
        _chosen[location] = chosen;
        return chosen;
    }

    private static bool NamesSimplifiedChinese(string family) =>
        family.EndsWith(" SC", StringComparison.Ordinal) || family.Contains(" SC ", StringComparison.Ordinal) ||
        family.Contains("GB", StringComparison.Ordinal) || family.Contains("YaHei", StringComparison.Ordinal) ||
        family.Contains("Simplified", StringComparison.OrdinalIgnoreCase);
}
