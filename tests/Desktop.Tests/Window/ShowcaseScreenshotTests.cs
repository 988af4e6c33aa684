using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Content.Showcase;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>
/// Opens the real window on a display, draws the showcase scene and reads the screenshot back.
/// Where to look is worked out from the scene itself, built headless with the same screen size.
/// </summary>
[Collection(PictureWindowCollection.Name)]
public class ShowcaseScreenshotTests : IClassFixture<ShowcaseScreenshotTests.Shot>
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly Shot _shot;

    public ShowcaseScreenshotTests(Shot shot) => _shot = shot;

    /// <summary>One window run shared by the checks below: 90 frames of the showcase, then a screenshot.</summary>
    public sealed class Shot : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Shot(XvfbDisplay display)
        {
            Run = GameProcess.Run(new[]
            {
                "--scene", ShowcaseScene.Name, "--size", $"{Width}x{Height}", "--frames", "90", "--fixed-dt", "0.016667",
                "--seed", "1", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, _folder.Path, display.Display);
            var path = Run.PathOf("shot.png");
            Picture = File.Exists(path) ? Picture.Load(path) : null;

            Scene = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height });
            GameContent.Register(Scene);
            Scene.Scenes.LoadScene(ShowcaseScene.Name);
            Scene.Run(2, 1f / 60f);
            Camera = Camera.GetMain(Scene) ?? throw new InvalidOperationException("The showcase has no main camera.");
        }

        public GameRun Run { get; }
        public Picture? Picture { get; }
        public World Scene { get; }
        public Camera Camera { get; }

        /// <summary>Where a world point lands in the picture, pixels from the top-left.</summary>
        public Vector2 PixelOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            Assert.True(p.Z > 0, $"{world} is behind the camera.");
            return new Vector2(p.X, Height - p.Y);
        }

        public void Dispose() => _folder.Dispose();

        public Picture Require()
        {
            Assert.True(Run.ExitCode == 0, $"The game exited {Run.ExitCode}.\n{Run.StandardOutput}\n{Run.StandardError}");
            return Picture ?? throw new Xunit.Sdk.XunitException($"No screenshot was written.\n{Run.StandardOutput}");
        }
    }

    [Fact]
    public void The_window_run_exits_cleanly_and_writes_a_full_size_picture()
    {
        var picture = _shot.Require();
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        Assert.Contains("Screenshot saved", File.ReadAllText(_shot.Run.PathOf("game.log")));
        // A scene, not a cleared screen: many colours.
        Assert.True(picture.DistinctColours() > 50, $"only {picture.DistinctColours()} colours");
    }

    [Theory]
    [InlineData(-62f)]
    [InlineData(62f)]
    public void Far_ground_towards_the_horizon_has_the_fog_colour(float x)
    {
        var picture = _shot.Require();
        // Ground some 100 units away, far beyond the fog's reach, out to the sides of everything standing in the scene.
        const float depth = 70f;
        var far = new Vector3(x, ShowcaseTerrain.Height(x, depth), depth);
        var (r, g, b) = Around(picture, _shot.PixelOf(far), 6);
        var fog = ShowcaseScene.FogColor;
        AssertClose((fog.R * 255, fog.G * 255, fog.B * 255), (r, g, b), 24, "far ground");
    }

    [Fact]
    public void Near_ground_is_not_swallowed_by_the_fog()
    {
        var picture = _shot.Require();
        // The path a few steps in front of the camera.
        var z = -5f;
        var near = new Vector3(ShowcaseTerrain.PathX(z), ShowcaseTerrain.Height(ShowcaseTerrain.PathX(z), z), z);
        var (r, g, b) = Around(picture, _shot.PixelOf(near), 6);
        var fog = ShowcaseScene.FogColor;
        var distance = Math.Sqrt(Sq(r - fog.R * 255) + Sq(g - fog.G * 255) + Sq(b - fog.B * 255));
        Assert.True(distance > 30, $"the near path looks like fog: ({r:0}, {g:0}, {b:0})");
    }

    [Fact]
    public void The_crate_is_brighter_on_the_side_facing_the_sun()
    {
        var picture = _shot.Require();
        var crate = _shot.Scene.Find(ShowcaseProps.CrateName) ?? throw new InvalidOperationException("no crate");
        var sun = _shot.Scene.Render.Sun ?? throw new InvalidOperationException("no sun");
        var toSun = -sun.Direction;
        var eye = _shot.Camera.Transform.Position;

        // Of the crate's upright faces, those the camera sees, split by whether the sun reaches them.
        var lit = new List<double>();
        var shaded = new List<double>();
        foreach (var local in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var normal = crate.Transform.TransformDirection(local);
            // A point a little below the face's middle, clear of the edges.
            var point = crate.Transform.Position + normal * (ShowcaseProps.CrateSize / 2) - Vector3.UnitY * 0.3f;
            if (Vector3.Dot(normal, eye - point) <= 0.2f) continue;
            var (r, g, b) = Around(picture, _shot.PixelOf(point), 4);
            (Vector3.Dot(normal, toSun) > 0.3f ? lit : shaded).Add(Picture.Luma(r, g, b));
        }

        Assert.NotEmpty(lit);
        Assert.NotEmpty(shaded);
        Assert.True(lit.Min() > shaded.Max() * 1.25 + 10, $"sunlit side {string.Join(", ", lit.Select(v => v.ToString("0")))} vs shaded side {string.Join(", ", shaded.Select(v => v.ToString("0")))}");
    }

    public static TheoryData<string, int, float, float, float, float> TextRects()
    {
        Rect gui1 = ShowcaseLabels.ChineseRect, gui2 = ShowcaseLabels.SpanishRect, banner = ShowcaseBanner.StripRect;
        return new()
        {
            { ShowcaseLabels.Chinese, ShowcaseLabels.FontSize, gui1.X, gui1.Y, gui1.Width, gui1.Height },
            { ShowcaseLabels.Spanish, ShowcaseLabels.FontSize, gui2.X, gui2.Y, gui2.Width, gui2.Height },
            { ShowcaseBanner.Text, ShowcaseBanner.FontSize, banner.X, banner.Y, banner.Width, banner.Height },
        };
    }

    [Theory]
    [MemberData(nameof(TextRects))]
    public void Each_text_leaves_ink_where_it_is_drawn(string text, int fontSize, float x, float y, float w, float h)
    {
        var picture = _shot.Require();
        var rect = new Rect(x, y, w, h);
        var (left, top, right, bottom) = (rect.X / Width, rect.Y / Height, rect.XMax / Width, rect.YMax / Height);
        var ink = picture.InkShare(left, top, right, bottom);
        Assert.True(ink > 0.04, $"\"{text}\": only {ink:P1} of its area is ink");
        // Glyphs along a line, not one blot or a missing-glyph box: ink across at least a quarter
        // of an em per character.
        var columns = picture.InkColumns(left, top, right, bottom);
        Assert.True(columns >= text.Length * fontSize / 4, $"\"{text}\": ink in only {columns} pixel columns");
    }

    [Fact]
    public void Plain_sky_has_no_ink()
    {
        var picture = _shot.Require();
        // The top right corner shows only sky.
        Assert.True(picture.InkShare(0.8, 0.02, 0.98, 0.12) < 0.01);
    }

    private static (double R, double G, double B) Around(Picture picture, Vector2 pixel, int radius)
    {
        Assert.InRange(pixel.X, radius, picture.Width - radius - 1);
        Assert.InRange(pixel.Y, radius, picture.Height - radius - 1);
        return picture.Average((pixel.X - radius) / picture.Width, (pixel.Y - radius) / picture.Height,
            (pixel.X + radius + 1) / picture.Width, (pixel.Y + radius + 1) / picture.Height);
    }

    private static void AssertClose((double R, double G, double B) expected, (double R, double G, double B) actual, double tolerance, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected about ({expected.R:0}, {expected.G:0}, {expected.B:0}), got ({actual.R:0}, {actual.G:0}, {actual.B:0})");

    private static double Sq(double v) => v * v;
}
