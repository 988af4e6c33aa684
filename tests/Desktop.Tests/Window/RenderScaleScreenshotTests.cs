/*
 * Runs the game twice in a real window, with the render scale at 1 and at 0.5, and compares the
 * two screenshots. The Shots fixture does both runs in its constructor, so the tests share one
 * pair of pictures and only read them. Comparing brightness quarter by quarter shows that the view
 * still fills the window; counting sharp steps and colours shows that it was softened, not lost.
 */
using Wobblepot.Content.Map;
using Wobblepot.Content.Study;
using Wobblepot.Desktop.Tests.Support;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>
/// The render-scale setting in the real window: at 50% the 3D view is drawn at half the pixels
/// across and down and stretched over the whole window, so the same view (the farmyard at dusk,
/// the same frames) shows the same picture, only softer; it is not drawn into a corner, nor lost.
/// </summary>
[Collection(PictureWindowCollection.Name)]
public class RenderScaleScreenshotTests : IClassFixture<RenderScaleScreenshotTests.Shots>
{
    private const int Width = 1280, Height = 720;

    public sealed class Shots : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Shots(XvfbDisplay display)
        {
            Whole = Take(display, 1f);
            Half = Take(display, 0.5f);
        }

        public Picture? Whole { get; }
        public Picture? Half { get; }

        private Picture? Take(XvfbDisplay display, float scale)
        {
            // The scale names the folder, s100 or s50, so the second run cannot overwrite the
            // settings, picture or log of the first.
            var dir = Path.Combine(_folder.Path, "s" + (int)(scale * 100));
            Directory.CreateDirectory(Path.Combine(dir, "prefs"));
            // The settings must be on disk before the game starts. The invariant culture keeps the
            // decimal point; 0,5 would break the JSON.
            File.WriteAllText(Path.Combine(dir, "prefs", "settings.json"), """{"version":1,"values":{"mapID":{"int":""" + MapLooks.DuskIndex
                + """},"wp.settings.renderScale":{"float":""" + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}}");
            var run = GameProcess.Run(new[]
            {
                "--scene", MonsterStudyScene.Name, "--size", $"{Width}x{Height}", "--frames", "30", "--fixed-dt", "0.016667",
                "--seed", "1", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, dir, display.Display);
            Assert.Equal(0, run.ExitCode);
            var path = run.PathOf("shot.png");
            return File.Exists(path) ? Picture.Load(path) : null;
        }

        public void Dispose() => _folder.Dispose();
    }

    private readonly Shots _shots;

    public RenderScaleScreenshotTests(Shots shots) => _shots = shots;

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 0.0)]
    [InlineData(0.0, 0.5)]
    [InlineData(0.5, 0.5)]
    public void At_half_scale_every_quarter_of_the_window_shows_the_same_view(double left, double top)
    {
        var whole = _shots.Whole ?? throw new InvalidOperationException("no picture at 100%");
        var half = _shots.Half ?? throw new InvalidOperationException("no picture at 50%");
        Assert.Equal((Width, Height), (half.Width, half.Height));
        // The bounds are shares of the window, so (0.5, 0) is the upper right quarter. Comparing
        // each quarter alone catches a view squeezed into one corner.
        var a = whole.Brightness(left, top, left + 0.5, top + 0.5);
        var b = half.Brightness(left, top, left + 0.5, top + 0.5);
        Assert.True(Math.Abs(a - b) <= 4, $"quarter at ({left}, {top}): {a:0.0} at 100%, {b:0.0} at 50%");
    }

    [Fact]
    public void At_half_scale_the_view_is_softer_but_not_blank()
    {
        var whole = _shots.Whole ?? throw new InvalidOperationException("no picture at 100%");
        var half = _shots.Half ?? throw new InvalidOperationException("no picture at 50%");
        // Fewer sharp steps between neighbouring pixels: it was stretched from a smaller picture.
        Assert.True(Edges(half) < Edges(whole), $"sharp steps: {Edges(half)} at 50%, {Edges(whole)} at 100%");
        // A blank picture has one colour, and 1 * 2 does not exceed the count of a full-scale
        // picture with two or more.
        Assert.True(half.DistinctColours() * 2 > whole.DistinctColours(), $"colours: {half.DistinctColours()} at 50%, {whole.DistinctColours()} at 100%");
    }

    private static int Edges(Picture p)
    {
        var n = 0;
        for (var y = 0; y < p.Height; y += 2)
            for (var x = 1; x < p.Width; x++)
            {
                var (r0, g0, b0) = p.At(x - 1, y);
                var (r1, g1, b1) = p.At(x, y);
                // The channel differences are summed: 14 in each makes 42 and counts, 13 makes 39
                // and does not.
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 40) n++;
            }
        return n;
    }
}
