using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Content.Avatar;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Game.Rooms;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Map;

/// <summary>What the match needs of the map scene: the named objects, the wired scene data, the custards and the two spawn points.</summary>
public sealed class MapContractTests(MapStage stage) : IClassFixture<MapStage>
{
    [Fact]
    public void The_scene_builds_and_runs_without_errors()
    {
        stage.Game.Step(30);
        stage.Game.AssertNoErrors();
        Assert.Equal(MapBuilder.Name, stage.Game.SceneName);
    }

    [Fact]
    public void Mechanics_carries_the_match_components_with_their_scene_data()
    {
        var go = stage.Mechanics;
        var m = go.GetComponent<Mechanics>();
        Assert.NotNull(m);
        Assert.NotNull(go.GetComponent<GameManager>());
        Assert.Equal(MapBuilder.StartPointName, m.startpoint.Name);
        Assert.Equal(MapBuilder.VersusPointName, m.versuspoint.Name);
        Assert.Equal(MapBuilder.PresetCustardsName, m.presetCustards.Name);
        Assert.False(m.isversus);
        Assert.Same(m.gm, go.GetComponent<GameManager>());
        // The objective text is a retained text on a canvas, hidden until the match shows it.
        Assert.NotNull(m._showtext.GameObject.GetComponentInParent<Canvas>());
        // Offline, the avatar and the monster were spawned at the two points.
        Assert.NotNull(m.myplayer);
        Assert.NotNull(stage.World.Find(RoomProtocol.MonsterTemplate + "(Clone)"));
    }

    [Fact]
    public void The_counter_sits_on_CustardsRemaining_with_its_own_text()
    {
        var holder = stage.World.Find(ObjectNames.CustardsRemaining);
        Assert.NotNull(holder);
        var counter = holder.GetComponent<CustardCounter>();
        Assert.NotNull(counter);
        Assert.NotNull(counter.W_ShowText);
        // Hiding the text must not switch off the counter that drives it.
        Assert.NotSame(holder, counter.W_ShowText.GameObject);
        Assert.NotNull(counter.W_ShowText.GameObject.GetComponentInParent<Canvas>());
    }

    [Fact]
    public void Custards_are_tagged_collectable_triggers_inside_and_outside_the_preset_group()
    {
        var preset = stage.Mechanics.GetComponent<Mechanics>()!.presetCustards.Transform;
        var all = stage.World.FindGameObjectsWithTag(GameTags.Custard);
        var inPreset = all.Count(c => c.Transform.Parent == preset);
        var outside = all.Count - inPreset;
        // A room with no amount of its own plays the ones outside the group, so there must be a
        // full match of them; single play has the whole tour, both groups together.
        Assert.True(outside >= 10, $"{outside} custards outside the preset group");
        Assert.True(inPreset >= 5, $"{inPreset} custards in the preset group");
        Assert.Equal(MapLayout.Tour.Length, all.Count);
        foreach (var c in all)
        {
            var trigger = c.GetComponent<SphereCollider>();
            Assert.True(trigger is { IsTrigger: true }, $"custard at {c.Transform.Position} has no trigger");
            Assert.NotNull(c.GetComponent<CustardsRemaining>());
            Assert.True(c.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Custards_stand_apart_so_each_is_its_own_find()
    {
        var all = stage.World.FindGameObjectsWithTag(GameTags.Custard).Select(c => c.Transform.Position).ToList();
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
                Assert.True(Vector3.Distance(all[i], all[j]) > 5f, $"custards at {all[i]} and {all[j]} are too close");
    }

    [Fact]
    public void The_start_point_stands_on_open_ground_with_room_for_the_avatar()
    {
        var start = stage.World.Find(MapBuilder.StartPointName)!.Transform.Position;
        var ground = MapTerrain.Height(start.X, start.Z);
        Assert.InRange(start.Y - ground, 1f, 1.2f);
        // Nothing solid where the avatar's body appears.
        var inTheWay = stage.World.Physics.OverlapSphere(start + new Vector3(0, 0.3f, 0), 0.6f, includeTriggers: false)
            .Where(c => c is not TerrainCollider && c is not CharacterController);
        Assert.Empty(inTheWay);
    }

    public static TheoryData<int> SpawnPlaces() => new(Enumerable.Range(0, MapLayout.SpawnPoints.Length));

    [Theory]
    [MemberData(nameof(SpawnPlaces))]
    public void Each_of_the_six_places_of_a_room_stands_on_open_ground_apart_from_the_others_and_far_from_the_monster(int index)
    {
        var m = stage.Mechanics.GetComponent<Mechanics>()!;
        Assert.Equal(6, m.spawnpoints.Count);
        Assert.Same(m.startpoint, m.spawnpoints[0]);
        var place = m.spawnpoints[index].Transform.Position;
        Assert.InRange(place.Y - MapTerrain.Height(place.X, place.Z), 1f, 1.2f);
        var inTheWay = stage.World.Physics.OverlapSphere(place + new Vector3(0, 0.3f, 0), 0.6f, includeTriggers: false)
            .Where(c => c is not TerrainCollider && c is not CharacterController);
        Assert.Empty(inTheWay);
        Assert.True(stage.World.Navigation.IsWalkable(place - new Vector3(0, MapBuilder.AvatarCentreHeight, 0)), $"place {index} is not walkable");
        for (var j = 0; j < m.spawnpoints.Count; j++)
            if (j != index)
                Assert.True(Vector3.Distance(place, m.spawnpoints[j].Transform.Position) >= 3f, $"places {index} and {j} are too close");
        var versus = m.versuspoint.Transform.Position;
        Assert.True(new Vector2(versus.X - place.X, versus.Z - place.Z).Length() >= 80f);
        // All of them face the house, as the start does.
        Assert.Equal(m.startpoint.Transform.Rotation, m.spawnpoints[index].Transform.Rotation);
    }

    /// <summary>
    /// A newcomer looks ahead when the match starts: no pot near enough to be seen may stand in
    /// the picture where the on-screen run, jump and crouch buttons cover it (at the default field
    /// of view in a 1280x720 window), from any of the room's places.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpawnPlaces))]
    public void No_pot_in_sight_of_a_place_stands_behind_the_on_screen_buttons(int index)
    {
        var m = stage.Mechanics.GetComponent<Mechanics>()!;
        var place = m.spawnpoints[index].Transform;
        var probe = stage.World.CreateObject("button probe camera");
        try
        {
            probe.Transform.Position = place.Position + PlayerHandler.StandingCamera;
            probe.Transform.Rotation = place.Rotation;
            var camera = probe.AddComponent<Camera>(c => c.FieldOfView = AvatarTemplate.FieldOfView);
            var w = stage.World.Screen.Width;
            var h = stage.World.Screen.Height;
            Assert.Equal((1280, 720), (w, h));
            // The buttons' column, grown by about a pot's size on screen so a pot half behind it counts.
            const float margin = 24f;
            var column = new Rect(w - FPSInputController.ButtonInset - margin, FPSInputController.RunButtonTop - margin,
                FPSInputController.ButtonSize + 2f * margin,
                FPSInputController.CrouchButtonTop + FPSInputController.ButtonSize - FPSInputController.RunButtonTop + 2f * margin);
            foreach (var pot in stage.World.FindGameObjectsWithTag(GameTags.Custard))
            {
                var at = pot.Transform.Position;
                if (Vector3.Distance(at, probe.Transform.Position) > 30f) continue;
                var s = camera.WorldToScreenPoint(at);
                if (s.Z <= 0f) continue;
                Assert.False(column.Contains(new Vector2(s.X, h - s.Y)),
                    $"from place {index} the pot at {at} shows at ({s.X:0}, {h - s.Y:0}), behind the on-screen buttons");
            }
        }
        finally
        {
            stage.World.DestroyImmediate(probe);
        }
    }

    [Fact]
    public void The_custard_arrow_stays_inside_the_avatars_own_body_so_no_wall_it_stands_against_hides_it()
    {
        var avatar = stage.Mechanics.GetComponent<Mechanics>()!.myplayer!;
        var arrow = avatar.GetComponentInChildren<W_Arrows>()!.Transform;
        var axis = new Vector2(avatar.Transform.Position.X, avatar.Transform.Position.Z);
        var corners = 0;
        foreach (var filter in arrow.GameObject.GetComponentsInChildren<MeshFilter>())
            foreach (var v in filter.Mesh!.Vertices)
            {
                var p = filter.Transform.TransformPoint(v);
                var off = Vector2.Distance(new Vector2(p.X, p.Z), axis);
                Assert.True(off < AvatarTemplate.Radius - 0.05f, $"an arrow corner stands {off:0.00} units out, past the body's {AvatarTemplate.Radius}");
                corners++;
            }
        Assert.True(corners > 0, "the arrow has no mesh");
    }

    [Fact]
    public void The_avatar_spawned_at_the_start_stands_on_the_ground_after_a_second()
    {
        var avatar = stage.Mechanics.GetComponent<Mechanics>()!.myplayer!;
        stage.Game.Step(60);
        var p = avatar.Transform.Position;
        var controller = avatar.GetComponent<CharacterController>()!;
        Assert.True(controller.IsGrounded, $"avatar at {p} is not grounded");
        Assert.InRange(p.Y - MapTerrain.Height(p.X, p.Z), 0.8f, 1.3f);
    }

    [Fact]
    public void The_versus_point_is_far_from_the_start_and_on_ground_the_monster_can_walk()
    {
        var start = stage.World.Find(MapBuilder.StartPointName)!.Transform.Position;
        var versus = stage.World.Find(MapBuilder.VersusPointName)!.Transform.Position;
        var flat = new Vector2(versus.X - start.X, versus.Z - start.Z).Length();
        Assert.True(flat >= 80f, $"versus point only {flat:0.#} units from the start");
        Assert.True(stage.World.Navigation.IsWalkable(versus));
        Assert.InRange(versus.Y - MapTerrain.Height(versus.X, versus.Z), -0.01f, 0.01f);
    }
}
