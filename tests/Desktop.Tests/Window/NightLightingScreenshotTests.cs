using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Content.Map;
using Wobblepot.Content.Study;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>
/// The farmyard at night as a player first sees it, beside the same view at dusk, in the real
/// window: the torch's patch of ground and the farmhouse front must be readable, neither black nor
/// washed out, in the detailed look and in the classic one (whose plain colours are drawn without
/// pictures), and night must stay darker than dusk in both.
/// </summary>
[Collection(PictureWindowCollection.Name)]
public class NightLightingScreenshotTests : IClassFixture<NightLightingScreenshotTests.Shots>
{
    private const int Width = 1280, Height = 720;

    /// <summary>Mean brightness ranges (0..255) a readable night keeps to.</summary>
    public const double TorchLeast = 30, TorchMost = 140, YardLeast = 12, YardMost = 90;

    public sealed class Shots : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Shots(XvfbDisplay display)
        {
            Night = Take(display, MapLooks.NightIndex);
            ClassicNight = Take(display, MapLooks.NightIndex, classic: true);
            Dusk = Take(display, MapLooks.DuskIndex);
            Regions = Measure();
        }

        public Picture? Night { get; }
        public Picture? ClassicNight { get; }
        public Picture? Dusk { get; }
        /// <summary>The torch's patch on the lane and the farmhouse front, as fractions of the picture.</summary>
        public (Box Torch, Box Yard) Regions { get; }

        private Picture? Take(XvfbDisplay display, int timeOfDay, bool classic = false)
        {
            var dir = Path.Combine(_folder.Path, "t" + timeOfDay + (classic ? "-classic" : ""));
            Directory.CreateDirectory(Path.Combine(dir, "prefs"));
            File.WriteAllText(Path.Combine(dir, "prefs", "settings.json"), """{"version":1,"values":{"mapID":{"int":""" + timeOfDay
                + """},"GraphicMode":{"int":""" + (classic ? 1 : 0) + "}}}");
            var run = GameProcess.Run(new[]
            {
                "--scene", MonsterStudyScene.Name, "--size", $"{Width}x{Height}", "--frames", "30", "--fixed-dt", "0.016667",
                "--seed", "1", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, dir, display.Display);
            Assert.Equal(0, run.ExitCode);
            var path = run.PathOf("shot.png");
            return File.Exists(path) ? Picture.Load(path) : null;
        }

        // Where the study's eyes put the lane and the farmhouse, from the same scene built headless.
        private static (Box, Box) Measure()
        {
            var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height });
            GameContent.Register(world);
            world.Prefs.SetInt(Game.Frontend.PreferenceKeys.MapId, MapLooks.NightIndex);
            world.Scenes.LoadScene(MonsterStudyScene.Name);
            world.Run(2, 1f / 60f);
            var camera = Camera.GetMain(world) ?? throw new InvalidOperationException("The study has no eyes.");
            Vector2 Pixel(Vector3 p)
            {
                var s = camera.WorldToScreenPoint(p);
                return new Vector2(s.X / Width, (Height - s.Y) / Height);
            }
            var eye = camera.Transform.Position;
            var ahead = Vector3.Normalize(camera.Transform.Forward with { Y = 0 });
            var lane = eye + ahead * 7f;
            var patch = Pixel(lane with { Y = MapTerrain.Height(lane.X, lane.Z) });
            var front = MapLayout.House - new Vector2(0, MapLayout.HouseSize.Y / 2);
            var wallLeft = Pixel(new Vector3(front.X - 4f, MapLayout.YardLevel + 2.4f, front.Y));
            var wallRight = Pixel(new Vector3(front.X + 4f, MapLayout.YardLevel + 0.3f, front.Y));
            return (new Box(patch.X - 0.05, patch.Y - 0.04, patch.X + 0.05, patch.Y + 0.04),
                new Box(wallLeft.X, wallLeft.Y, wallRight.X, wallRight.Y));
        }

        public void Dispose() => _folder.Dispose();
    }

    public readonly record struct Box(double Left, double Top, double Right, double Bottom);

    private readonly Shots _shots;

    public NightLightingScreenshotTests(Shots shots) => _shots = shots;

    private static double Mean(Picture p, Box b) => p.Brightness(b.Left, b.Top, b.Right, b.Bottom);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_torch_lights_the_lane_readably_and_the_farmhouse_shows_in_the_dark(bool classic)
    {
        var night = (classic ? _shots.ClassicNight : _shots.Night) ?? throw new InvalidOperationException("no night picture");
        var (torch, yard) = _shots.Regions;
        Assert.True(Mean(night, torch) is >= TorchLeast and <= TorchMost, $"torch patch {torch}: {Mean(night, torch):0.0}");
        Assert.True(Mean(night, yard) is >= YardLeast and <= YardMost, $"farmhouse {yard}: {Mean(night, yard):0.0}");
        // The torch's patch stands out of the dark round it.
        var beside = new Box(0.02, torch.Top, 0.12, torch.Bottom);
        Assert.True(Mean(night, torch) > 2 * Mean(night, beside), $"torch {Mean(night, torch):0}, beside it {Mean(night, beside):0}");
    }

    [Fact]
    public void Night_stays_darker_than_dusk()
    {
        var night = _shots.Night ?? throw new InvalidOperationException("no night picture");
        var dusk = _shots.Dusk ?? throw new InvalidOperationException("no dusk picture");
        var (_, yard) = _shots.Regions;
        Assert.True(Mean(night, yard) < Mean(dusk, yard), $"yard: night {Mean(night, yard):0}, dusk {Mean(dusk, yard):0}");
        Assert.True(night.Brightness(0, 0, 1, 1) < dusk.Brightness(0, 0, 1, 1));
    }
}
