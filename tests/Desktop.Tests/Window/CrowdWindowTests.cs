using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Content.Avatar;
using Wobblepot.Content.Map;
using Wobblepot.Content.Study;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>
/// A full room's crowd at night in the real window (the crowd study: five walking bodies and six
/// monsters, each drawn a material at a time): every body's hands are drawn where its walk has
/// swung them in that very frame, so the merged meshes follow the bones frame by frame.
/// </summary>
[Collection(PictureWindowCollection.Name)]
public class CrowdWindowTests : IClassFixture<CrowdWindowTests.Shots>
{
    private const int Width = 1280, Height = 720;
    /// <summary>Two frames half a stride apart: the swinging hands are well away from where they were.</summary>
    public static readonly int[] Frames = { 40, 64 };

    public sealed class Shots : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Shots(XvfbDisplay display)
        {
            foreach (var frame in Frames)
            {
                Pictures[frame] = Take(display, frame);
                Hands[frame] = Measure(frame);
            }
        }

        public Dictionary<int, Picture?> Pictures { get; } = new();
        /// <summary>Per frame: each body's two hands, in pixels, as the same scene built headless puts them.</summary>
        public Dictionary<int, List<Vector2>> Hands { get; } = new();

        private Picture? Take(XvfbDisplay display, int frames)
        {
            var dir = Path.Combine(_folder.Path, "f" + frames);
            Directory.CreateDirectory(Path.Combine(dir, "prefs"));
            File.WriteAllText(Path.Combine(dir, "prefs", "settings.json"), """{"version":1,"values":{"mapID":{"int":""" + MapLooks.NightIndex + "}}}");
            var run = GameProcess.Run(new[]
            {
                "--scene", CrowdStudyScene.Name, "--size", $"{Width}x{Height}", "--frames", frames.ToString(), "--fixed-dt", "0.016667",
                "--seed", "1", "--screenshot", "{dir}/shot.png", "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
            }, dir, display.Display);
            Assert.Equal(0, run.ExitCode);
            var path = run.PathOf("shot.png");
            return File.Exists(path) ? Picture.Load(path) : null;
        }

        private static List<Vector2> Measure(int frames)
        {
            var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height });
            GameContent.Register(world);
            world.Prefs.SetInt(Game.Frontend.PreferenceKeys.MapId, MapLooks.NightIndex);
            world.Scenes.LoadScene(CrowdStudyScene.Name);
            world.Run(frames, 0.016667f);
            var camera = Camera.GetMain(world) ?? throw new InvalidOperationException("The study has no eyes.");
            var hands = new List<Vector2>();
            foreach (var r in world.FindObjectsOfType<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || !r.GameObject.Name.EndsWith(" Hand", StringComparison.Ordinal)) continue;
                var s = camera.WorldToScreenPoint(r.WorldBounds.Center);
                hands.Add(new Vector2(s.X, Height - s.Y));
            }
            return hands;
        }

        public void Dispose() => _folder.Dispose();
    }

    private readonly Shots _shots;

    public CrowdWindowTests(Shots shots) => _shots = shots;

    /// <summary>Skin is the one warm colour of a body at night: shirts, trousers, shoes and the night itself run blue or grey.</summary>
    private static double Warmth(Picture p, Vector2 at)
    {
        var (r, _, b) = p.Average((at.X - 1) / p.Width, (at.Y - 1) / p.Height, (at.X + 2) / p.Width, (at.Y + 2) / p.Height);
        return r - b;
    }

    /// <summary>Warmer than this, a few pixels are a lit hand (an uncovered one reads 40-100; a shirt or the night below 25).</summary>
    private const double Skin = 30;

    [Fact]
    public void The_bodies_hands_are_drawn_where_this_frame_swings_them()
    {
        var (first, second) = (Frames[0], Frames[1]);
        Assert.Equal(2 * CrowdStudyScene.AvatarSpots.Length, _shots.Hands[first].Count);
        var seen = new Dictionary<int, int>();
        foreach (var frame in Frames)
        {
            var picture = _shots.Pictures[frame] ?? throw new InvalidOperationException($"no picture at frame {frame}");
            // Some hands are behind their bodies; most show.
            seen[frame] = _shots.Hands[frame].Count(h => Warmth(picture, h) > Skin);
        }
        Assert.All(Frames, f => Assert.True(seen[f] >= 5, $"frame {f}: {seen[f]} of 10 hands where the walk puts them"));

        // Hands that swung well away: where each is now, the earlier picture had no hand.
        var swung = Enumerable.Range(0, _shots.Hands[first].Count).Count(i =>
        {
            var (was, now) = (_shots.Hands[first][i], _shots.Hands[second][i]);
            return Vector2.Distance(was, now) > 8 && Warmth(_shots.Pictures[second]!, now) > Skin && Warmth(_shots.Pictures[first]!, now) < Skin;
        });
        Assert.True(swung >= 2, $"only {swung} hands seen to swing between frames {first} and {second}");
    }
}
