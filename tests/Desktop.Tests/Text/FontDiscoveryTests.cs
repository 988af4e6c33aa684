/*
 * Checks how font files are found on a machine, using a temporary folder of empty files that is
 * made in the constructor and deleted in Dispose. FontDiscovery combines the answers of an
 * optional matcher with a scan of the given folders and sorts the results into candidate lists.
 * FontConfigMatcher is tested separately, through its answer parser and with a tool path that does
 * not exist.
 */
using Wobblepot.Desktop.Text;

namespace Wobblepot.Desktop.Tests.Text;

public sealed class FontDiscoveryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wobblepot-fonts-" + Guid.NewGuid().ToString("N"));

    public FontDiscoveryTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string File(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Zero bytes are enough because discovery goes by path and does not read the font. The
        // full System.IO.File name is needed since this method is itself called File.
        System.IO.File.WriteAllBytes(path, []);
        return path;
    }

    private sealed class FakeMatcher(Dictionary<string, FontLocation> answers) : IFontMatcher
    {
        public List<string> Asked { get; } = [];

        public FontLocation? Match(string pattern)
        {
            // Recorded before the lookup, so patterns without an answer also show up in the asked
            // order.
            Asked.Add(pattern);
            return answers.TryGetValue(pattern, out var l) ? l : null;
        }
    }

    [Fact]
    public void The_matcher_answer_comes_first_then_well_known_files_in_preference_order()
    {
        var liberation = File("truetype/liberation/LiberationSans-Regular.ttf");
        var dejavu = File("truetype/dejavu/DejaVuSans.ttf");
        var wqy = File("wqy/wqy-microhei.ttc");
        var noto = File("opentype/noto/NotoSansCJK-Regular.ttc");
        var custom = File("custom/MyChinese.otf");
        File("readme.txt");
        var matcher = new FakeMatcher(new()
        {
            [FontDiscovery.ChinesePattern] = new FontLocation(custom, 0),
            [FontDiscovery.LatinPattern] = new FontLocation(dejavu, 0),
        });

        // The first folder does not exist, and the scan must carry on to the next one.
        var found = new FontDiscovery(matcher, [Path.Combine(_root, "missing"), _root]).Discover();

        // The matched DejaVu file also lies in the scanned folder, yet it must appear once.
        Assert.Equal([new FontLocation(dejavu), new FontLocation(liberation)], found.Latin);
        // Collections found by name pick their face when opened.
        Assert.Equal([new FontLocation(custom), new FontLocation(noto, -1), new FontLocation(wqy, -1)], found.Chinese);
        Assert.Empty(found.LatinBold);
        // The five font files count here even when they are already listed as Latin or Chinese;
        // readme.txt does not.
        Assert.Equal(5, found.Others.Count());
        Assert.DoesNotContain(found.Others, l => l.Path.EndsWith(".txt"));
        Assert.Equal(
            [FontDiscovery.LatinPattern, FontDiscovery.LatinBoldPattern, FontDiscovery.ChinesePattern, FontDiscovery.ChineseBoldPattern],
            matcher.Asked);
    }

    [Fact]
    public void Without_a_matcher_the_usual_windows_and_mac_files_are_found_by_name()
    {
        var arial = File("Fonts/arial.ttf");
        var arialBold = File("Fonts/arialbd.ttf");
        var yahei = File("Fonts/msyh.ttc");
        var pingfang = File("System/PingFang.ttc");

        var found = new FontDiscovery(null, [_root]).Discover();

        Assert.Equal([new FontLocation(arial)], found.Latin);
        Assert.Equal([new FontLocation(arialBold)], found.LatinBold);
        Assert.Equal([new FontLocation(yahei, -1), new FontLocation(pingfang, -1)], found.Chinese);
    }

    [Theory]
    [InlineData("{0}\n2\n", 2)]
    [InlineData("{0}\n0\n", 0)]
    [InlineData("{0}\n", 0)]
    [InlineData("{0}\nnonsense\n", 0)]
    [InlineData("{0}\n65538\n", 2)]     // a variable font's named instance rides in the high bits
    public void A_matcher_answer_names_an_existing_file_and_its_face(string answer, int face)
    {
        var path = File("a/Font.ttc");
        // A missing or unreadable second line gives face 0. For 65538, which is 65536 + 2, the low
        // 16 bits leave face 2.
        Assert.Equal(new FontLocation(path, face), FontConfigMatcher.ParseAnswer(string.Format(answer, path)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n0\n")]
    [InlineData("/no/such/font.ttf\n0\n")]
    public void An_empty_or_dangling_matcher_answer_is_no_answer(string answer)
    {
        Assert.Null(FontConfigMatcher.ParseAnswer(answer));
    }

    [Fact]
    public void A_missing_matcher_tool_is_no_answer()
    {
        // Failing to start the tool must give null rather than an exception.
        Assert.Null(new FontConfigMatcher("/no/such/fc-match-tool").Match(FontDiscovery.LatinPattern));
    }
}
