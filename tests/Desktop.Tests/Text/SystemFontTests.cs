/*
 * Tries font discovery, parsing and face extraction on fonts really installed on the machine. Two
 * fact attributes decide, when they are constructed, whether a test can run here, and otherwise
 * set Skip so that it is reported as skipped instead of failing. The tests read a plain TrueType
 * file, pull the Simplified Chinese face out of a collection, and check that the fallback chains
 * reach every character in GameTexts. A new game text with unusual characters belongs in that
 * array.
 */
using Wobblepot.Desktop.Text;
using Wobblepot.Desktop.Text.OpenType;

namespace Wobblepot.Desktop.Tests.Text;

/// <summary>Runs only where the named font file is installed (Debian/Ubuntu paths).</summary>
public sealed class FontFileFactAttribute : FactAttribute
{
    public FontFileFactAttribute(string path)
    {
        if (!File.Exists(path)) Skip = $"{path} is not installed here.";
    }
}

/// <summary>Runs only where this machine has a font for Chinese that the discovery can find.</summary>
public sealed class ChineseFontFactAttribute : FactAttribute
{
    public ChineseFontFactAttribute()
    {
        // Discovery may list paths that are not present, so at least one candidate must exist as a
        // file.
        if (!FontDiscovery.ForThisMachine().Discover().Chinese.Any(l => File.Exists(l.Path)))
            Skip = "No Chinese font is installed here (fonts-noto-cjk, for one).";
    }
}

public class SystemFontTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    /// <summary>Every text the game shows, in both of its languages, and what players are likely to type.</summary>
    private static readonly string[] GameTexts =
    [
        "收集 10奶昔", "白天-恐怖", "黄昏-吓死人", "晚上-你死了", "Configuración", "¡Atrás!", "ñÑáéíóúÁÉÍÓÚüÜ¿?",
        "Custard pots left: 3", "主菜单", "设置", "继续", "房间", "Sala de Juan (2/6)", "«Hola» — adiós…",
    ];

    [FontFileFact(DejaVu)]
    public void A_real_truetype_face_reads_with_its_names_metrics_and_map()
    {
        var face = FontFace.Load(DejaVu);
        Assert.Equal("DejaVu Sans", face.Family);
        Assert.False(face.IsCff);
        // The descender is measured upwards from the baseline, so it is negative for the part
        // below it.
        Assert.True(face.Ascender > 0 && face.Descender < 0 && face.UnitsPerEm > 0);
        Assert.All("Configuración ¡Atrás! ñ", c => Assert.True(face.Covers(c), $"'{c}'"));
        Assert.False(face.Covers('收'));
        Assert.True(face.AdvanceUnits('W') > face.AdvanceUnits('i'));
    }

    [FontFileFact(NotoCjk)]
    public void The_simplified_chinese_face_of_a_real_collection_is_found_and_extracted_whole()
    {
        var source = new FontSource();
        // Index -1 names no particular face. Open takes the location by ref so it can record the
        // face it settled on, and StandaloneData below must get that updated location.
        var location = new FontLocation(NotoCjk, -1);
        var face = source.Open(ref location)!;
        Assert.Equal("Noto Sans CJK SC", face.Family);

        var standalone = source.StandaloneData(location);

        var extracted = FontFace.Parse(standalone);
        Assert.Equal((face.Family, face.GlyphCount, face.IsCff), (extracted.Family, extracted.GlyphCount, extracted.IsCff));
        // Going char by char works because none of these texts holds a character beyond U+FFFF.
        // Spaces are left out.
        Assert.All(string.Concat(GameTexts).Where(c => c > ' '), c => Assert.True(extracted.Covers(c), $"'{c}'"));
        // The sum a complete OpenType file must give once its head adjustment is filled in.
        Assert.Equal(0xB1B0AFBAu, OpenTypeFile.Checksum(standalone));
    }

    [ChineseFontFact]
    public void Every_character_of_the_game_texts_has_a_face_on_this_machine()
    {
        var library = FontLibrary.ForThisMachine();
        foreach (var bold in new[] { false, true })
        {
            var chain = library.Chain(bold);
            // Runes keep a surrogate pair together as one codepoint, which is what FaceFor is
            // asked about.
            var missing = string.Concat(GameTexts).EnumerateRunes()
                .Where(r => r.Value > ' ' && chain.FaceFor(r.Value) is null)
                .Select(r => r.ToString()).ToList();
            Assert.True(missing.Count == 0, $"no {(bold ? "bold" : "regular")} face for: {string.Join(" ", missing)}");
        }
        // Latin letters come from the Latin face, not the Chinese one.
        Assert.NotEqual(library.Regular.FaceFor('A')!.Location, library.Regular.FaceFor('收')!.Location);
    }
}
