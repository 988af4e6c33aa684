using System.Numerics;
using Wobblepot.Content.Avatar;
using Wobblepot.Content.Map;
using Wobblepot.Content.Monster;
using Wobblepot.Content.Presentation;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Presentation;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Study;

/// <summary>
/// A sitting for the monster, outside the build order's play: the farmyard at the stored time of
/// day and graphics mode, seen from a player's eyes with the torch they would carry, and the
/// monster in front of them, moved through a fixed programme (see <see cref="MonsterStudyDirector"/>)
/// so pictures of it can be taken frame by frame. No match, no card, nothing random.
/// </summary>
public static class MonsterStudyScene
{
    public const string Name = "MonsterStudy";
    /// <summary>Where the eyes stand (X/Z) and which way they look (yaw, degrees): on the lane, facing the farmhouse.</summary>
    public static readonly Vector2 EyeSpot = new(-3f, -16f);
    public const float EyeYaw = 8f;
    /// <summary>Eye height above the ground, world units: a standing player's.</summary>
    public const float EyeHeight = MapBuilder.AvatarCentreHeight + 0.9f;

    public static void Build(World world)
    {
        // The same decision as a match's: a stored number outside the three plays as the nearest.
        var timeOfDay = TimeOfDay.Decide(world);
        MapBuilder.BuildMenuBackdrop(world, timeOfDay);

        var eye = world.CreateObject("Eyes");
        eye.Tag = GameTags.MainCamera;
        eye.Transform.Position = new Vector3(EyeSpot.X, MapTerrain.Height(EyeSpot.X, EyeSpot.Y) + EyeHeight, EyeSpot.Y);
        eye.Transform.Rotation = Mathx.Euler(0f, EyeYaw, 0f);
        eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = AvatarTemplate.FieldOfView;
            c.NearClip = 0.05f;
            c.FarClip = 300f;
        });
        eye.AddComponent<AudioListener>();
        AvatarTemplate.AddTorch(world, eye.Transform);
        var toggle = PresentationRig.AddToggleMode(eye, isMenu: false);
        toggle.mapID = timeOfDay;

        var monster = world.CreateObject("Monster");
        var body = MonsterRig.Build(world, monster.Transform);
        monster.AddComponent<MonsterDetail>(d =>
        {
            d.detailed.AddRange(body.Detailed);
            d.classic.AddRange(body.Classic);
        });
        var animator = MonsterTemplate.AddMotion(monster);
        world.CreateObject("Director").AddComponent<MonsterStudyDirector>(d =>
        {
            d.eye = eye.Transform;
            d.monster = monster.Transform;
            d.animator = animator;
        });
    }
}
