using System.Numerics;
using Wobblepot.Content.Avatar;
using Wobblepot.Content.Map;
using Wobblepot.Content.Monster;
using Wobblepot.Content.Presentation;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Player;
using Wobblepot.Game.Presentation;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using Animation = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Content.Study;

/// <summary>
/// A sitting for a full room: the farmyard at the stored time of day and graphics mode, seen from a
/// player's eyes with their torch, five other players' bodies with their torches walking on the spot 6-9 units ahead
/// and six monsters at 8-24 units, each on its own clip. Everything stands still but the limbs, so
/// pictures taken at the same frame show the same crowd; nothing leads here from the game.
/// </summary>
public static class CrowdStudyScene
{
    public const string Name = "CrowdStudy";

    /// <summary>Where the other players' bodies stand: (sideways, ahead) from the eyes, world units, and their turn in degrees.</summary>
    public static readonly (float Side, float Ahead, float Turn)[] AvatarSpots =
    {
        (-2.6f, 6f, 150f), (-0.6f, 7.5f, 200f), (1.4f, 6.5f, 120f), (3.2f, 8.5f, 260f), (0.4f, 9f, 180f),
    };

    /// <summary>Where the monsters stand, as for the bodies, and the clip each plays.</summary>
    public static readonly (float Side, float Ahead, float Turn, string Clip)[] MonsterSpots =
    {
        (-5f, 12f, 170f, MonsterGait.WalkClip), (4.5f, 11f, 200f, MonsterGait.IdleClip), (-1.5f, 16f, 180f, MonsterGait.RunClip),
        (7f, 19f, 230f, MonsterGait.WalkClip), (-8f, 21f, 140f, MonsterGait.IdleClip), (2f, 24f, 180f, MonsterGait.AttackClip),
    };

    public static void Build(World world)
    {
        // The same decision as a match's: a stored number outside the three plays as the nearest.
        var timeOfDay = TimeOfDay.Decide(world);
        MapBuilder.BuildMenuBackdrop(world, timeOfDay);

        var at = MonsterStudyScene.EyeSpot;
        var eye = world.CreateObject("Eyes");
        eye.Tag = GameTags.MainCamera;
        eye.Transform.Position = new Vector3(at.X, MapTerrain.Height(at.X, at.Y) + MonsterStudyScene.EyeHeight, at.Y);
        eye.Transform.Rotation = Mathx.Euler(0f, MonsterStudyScene.EyeYaw, 0f);
        eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = AvatarTemplate.FieldOfView;
            c.NearClip = 0.05f;
            c.FarClip = 300f;
        });
        AvatarTemplate.AddTorch(world, eye.Transform);
        PresentationRig.AddToggleMode(eye, isMenu: false).mapID = timeOfDay;

        var forward = Vector3.Normalize(eye.Transform.Forward with { Y = 0f });
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 Ground(float side, float ahead)
        {
            var p = eye.Transform.Position + forward * ahead + right * side;
            return new Vector3(p.X, MapTerrain.Height(p.X, p.Z), p.Z);
        }
        var highDetail = !GameSettings.ClassicLook.Read(world.Prefs);
        var facing = Mathx.LookRotation(forward);

        for (var i = 0; i < AvatarSpots.Length; i++)
        {
            var (side, ahead, turn) = AvatarSpots[i];
            var player = world.CreateObject($"Player {i + 1}");
            player.Transform.Position = Ground(side, ahead);
            player.Transform.Rotation = facing * Mathx.Euler(0f, turn, 0f);
            var body = AvatarRig.Build(world, player.Transform, highDetail ? AvatarTemplate.HighDetailName : AvatarTemplate.LowDetailName, highDetail, Vector3.Zero);
            // Each carries its torch at eye height, as the other players' avatars do at night.
            var theirs = AvatarTemplate.AddTorch(world, player.Transform);
            theirs.Transform.LocalPosition = new Vector3(0f, MonsterStudyScene.EyeHeight, 0f) + AvatarTemplate.TorchOffset;
            theirs.Transform.LocalRotation = Mathx.Euler(12f, 0f, 0f);
            var walk = body.Root.AddComponent<Animation>(a => a.AddClip(AvatarClips.Walking()));
            walk.Play(PlayerHandler.WalkingClip);
            // Each a little further into its stride, so the five do not swing as one.
            walk[PlayerHandler.WalkingClip]!.Time = i * AvatarClips.StrideSeconds / AvatarSpots.Length;
        }

        for (var i = 0; i < MonsterSpots.Length; i++)
        {
            var (side, ahead, turn, clip) = MonsterSpots[i];
            var monster = world.CreateObject($"Monster {i + 1}");
            monster.Transform.Position = Ground(side, ahead);
            monster.Transform.Rotation = facing * Mathx.Euler(0f, turn, 0f);
            var body = MonsterRig.Build(world, monster.Transform);
            monster.AddComponent<MonsterDetail>(d =>
            {
                d.detailed.AddRange(body.Detailed);
                d.classic.AddRange(body.Classic);
            });
            MonsterTemplate.AddMotion(monster).Play(clip);
        }
    }
}
