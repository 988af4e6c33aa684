/*
 * Builds the avatar and monster bodies in a bare world, without a running game, and compares each
 * part's near mesh with the lighter mesh it carries for drawing from afar. The lighter mesh must
 * have the same submeshes and nearly the same bounding box, with fewer triangles, and the saving
 * must also hold over the whole body.
 */
using System.Numerics;
using Wobblepot.Content.Avatar;
using Wobblepot.Content.Monster;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

/// <summary>The characters' bodies as the renderer draws them: batched by model, and lighter from afar.</summary>
public sealed class DistantLooksTests
{
    public static TheoryData<string> Bodies => new() { "avatar high detail", "avatar classic", "monster" };

    private static GameObject Build(World world, string body)
    {
        var holder = world.CreateObject("Holder");
        // Any name other than the two avatar ones builds the monster, so a new entry in Bodies
        // needs its own arm here.
        return body switch
        {
            "avatar high detail" => AvatarRig.Build(world, holder.Transform, "hdModel", highDetail: true, Vector3.Zero).Root,
            "avatar classic" => AvatarRig.Build(world, holder.Transform, "lowmodel", highDetail: false, Vector3.Zero).Root,
            _ => MonsterRig.Build(world, holder.Transform).Model,
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_body_is_one_batched_model_whose_round_parts_have_a_lighter_copy_of_the_same_shape(string body)
    {
        var world = new World(new WorldOptions());
        var model = Build(world, body);

        Assert.NotNull(model.GetComponent<BatchedModel>());
        // Inactive renderers are included so that parts of a look that is switched off are checked
        // as well.
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var distant = renderers.Where(r => r.GetComponent<DistantMesh>() is not null).ToList();
        if (body == "avatar classic")
        {
            // Boxes: nothing to save.
            Assert.Empty(distant);
            return;
        }
        Assert.NotEmpty(distant);
        int near = 0, far = 0;
        foreach (var r in distant)
        {
            var d = r.GetComponent<DistantMesh>()!;
            var mesh = r.GetComponent<MeshFilter>()!.Mesh!;
            Assert.NotNull(d.Mesh);
            // Materials are assigned by submesh, so a differing count would leave the two meshes
            // at odds over which material goes where.
            Assert.Equal(mesh.SubMeshCount, d.Mesh!.SubMeshCount);
            Assert.True(d.Mesh.TriangleCount < mesh.TriangleCount, r.GameObject.Name);
            // The same shape: its box within a tenth of the near one's size either way.
            var size = mesh.Bounds.Size;
            Assert.True(Vector3.Distance(mesh.Bounds.Min, d.Mesh.Bounds.Min) <= size.Length() * 0.1f, r.GameObject.Name);
            Assert.True(Vector3.Distance(mesh.Bounds.Max, d.Mesh.Bounds.Max) <= size.Length() * 0.1f, r.GameObject.Name);
            Assert.True(d.Distance >= (body == "monster" ? MonsterRig.FarDistance : AvatarRig.FarDistance));
            near += mesh.TriangleCount;
            far += d.Mesh.TriangleCount;
        }
        // Worth having: well under two thirds of the triangles.
        Assert.True(far < near * 2 / 3, $"{far} of {near} triangles");
    }

    [Fact]
    public void The_monster_classic_look_keeps_its_own_meshes_at_every_distance()
    {
        var world = new World(new WorldOptions());
        var body = MonsterRig.Build(world, world.CreateObject("Holder").Transform);

        Assert.All(body.Classic, part => Assert.Null(part.GetComponent<DistantMesh>()));
        // Parts whose names start with "Eyes" are left out, so nothing is claimed here about their
        // having a lighter mesh.
        Assert.All(body.Detailed.Where(p => !p.Name.StartsWith("Eyes", StringComparison.Ordinal)), part => Assert.NotNull(part.GetComponent<DistantMesh>()));
    }
}
