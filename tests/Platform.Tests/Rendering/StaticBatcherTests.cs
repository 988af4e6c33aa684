/*
 * Checks StaticBatcher, which joins the static parts under a root into one mesh per material and
 * cell and switches the source renderers off. The tests build small sets with AddPart, call
 * Combine and then look at Drawn, the enabled renderers in the registry, to see what would reach
 * the screen. Positions are compared in world space, so the space the merged mesh is stored in
 * does not matter. Further tests cover releasing the source meshes, which needs the links from
 * each source to its merged parts, and the copying of materials.
 */
using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Platform.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// Both materials are shared by the tests in this class, and one test expects Wood to be white
    /// still. A test that needs another colour must change a copy.
    /// </summary>
    private static readonly Material Wood = new("wood");
    private static readonly Material Stone = new("stone");

    /// <summary>
    /// The position is relative to the parent. Without a mesh argument each part gets a box of its
    /// own, so parts share a mesh only when a test passes the same one in.
    /// </summary>
    private static MeshRenderer AddPart(World world, Transform parent, string name, Vector3 position, Material material, bool isStatic = true, Mesh? mesh = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>(f => f.Mesh = mesh ?? MeshFactory.Box(1));
        return go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.IsStatic = isStatic; });
    }

    private static List<MeshRenderer> Drawn(World world) =>
        RenderRegistry.Of(world).Renderers.Where(r => r.IsActiveAndEnabled).ToList();

    [Fact]
    public void Static_parts_merge_per_material_and_moving_parts_stay_alone()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        AddPart(world, root, "fence1", new Vector3(0, 0, 0), Wood);
        AddPart(world, root, "fence2", new Vector3(2, 0, 0), Wood);
        AddPart(world, root, "fence3", new Vector3(4, 0, 0), Wood);
        AddPart(world, root, "rock1", new Vector3(0, 0, 3), Stone);
        AddPart(world, root, "rock2", new Vector3(1, 0, 3), Stone);
        var door = AddPart(world, root, "door", new Vector3(5, 0, 5), Wood, isStatic: false);

        var result = StaticBatcher.Combine(world, root);

        // Three fences and two rocks are merged into one object per material; the door is not
        // counted. Together with the door that leaves three renderers to draw.
        Assert.Equal(5, result.SourceRenderers);
        Assert.Equal(2, result.CombinedObjects.Count);
        var drawn = Drawn(world);
        Assert.Equal(3, drawn.Count);
        Assert.Contains(door, drawn);
        var wood = drawn.Single(r => r.IsCombined && r.SharedMaterial == Wood);
        Assert.Equal(3 * 24, wood.Mesh!.VertexCount);
        // The merged object hangs under the root, so it follows when the set is moved or switched
        // off.
        Assert.Same(root, wood.Transform.Parent);
    }

    [Fact]
    public void Merged_geometry_sits_where_the_parts_were_under_a_moved_root()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        root.Position = new Vector3(100, 0, 0);
        root.Rotation = Mathx.Euler(0, 90, 0);
        var child = world.CreateObject("group", root).Transform;
        child.LocalScale = new Vector3(2, 2, 2);
        // The post's origin is scaled to (2, 0, 0), turned to (0, 0, -2) and moved to (100, 0,
        // -2). A merge that skipped one of these steps would miss that place.
        var part = AddPart(world, child, "post", new Vector3(1, 0, 0), Wood);
        var before = part.Mesh!.Vertices.Select(v => part.Transform.TransformPoint(v)).ToList();

        var result = StaticBatcher.Combine(world, root);

        var merged = result.CombinedObjects.Single().GetComponent<MeshRenderer>()!;
        var after = merged.Mesh!.Vertices.Select(v => merged.Transform.TransformPoint(v)).ToList();
        // The lists are compared index by index, so the merge must also keep the vertices in their
        // source order.
        Assert.Equal(before, after, new Vec3Comparer(1e-3f));
        Assert.Equal(part.WorldBounds.Center, merged.WorldBounds.Center, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Parts_far_apart_go_to_separate_cells_so_each_can_be_culled()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        AddPart(world, root, "near1", new Vector3(1, 0, 1), Wood);
        AddPart(world, root, "near2", new Vector3(5, 0, 3), Wood);
        AddPart(world, root, "far", new Vector3(150, 0, 1), Wood);
        // All three parts share a material, so only distance can separate them: "far" stands more
        // than three cells of 40 units away from the others.
        var result = StaticBatcher.Combine(world, root, cellSize: 40);
        Assert.Equal(2, result.CombinedObjects.Count);
    }

    [Fact]
    public void A_set_switched_off_is_merged_but_parts_switched_off_inside_it_are_not()
    {
        var world = new World();
        var root = world.CreateObject("OLD").Transform;
        AddPart(world, root, "shown", Vector3.Zero, Wood);
        var hidden = AddPart(world, root, "hidden", Vector3.One, Wood);
        // This part is switched off on its own, while "shown" is off only because of the root.
        // Combine has to tell the two apart, since both are inactive when it runs.
        hidden.GameObject.SetActive(false);
        root.GameObject.SetActive(false);

        var result = StaticBatcher.Combine(world, root);

        Assert.Equal(1, result.SourceRenderers);
        Assert.Empty(Drawn(world));
        root.GameObject.SetActive(true);
        Assert.Single(Drawn(world), r => r.IsCombined);
        // The part left out keeps its renderer enabled, so it will be drawn once its object is
        // switched on.
        Assert.True(hidden.Enabled);
    }

    [Fact]
    public void Merging_twice_changes_nothing_the_second_time()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        AddPart(world, root, "a", Vector3.Zero, Wood);
        AddPart(world, root, "b", Vector3.One, Wood);
        StaticBatcher.Combine(world, root);
        // Neither the switched-off sources nor the merged object may be taken as a source now, or
        // the geometry would be drawn twice or merged again.
        var again = StaticBatcher.Combine(world, root);
        Assert.Equal(0, again.SourceRenderers);
        Assert.Empty(again.CombinedObjects);
        Assert.Single(Drawn(world));
    }

    [Fact]
    public void Sub_meshes_go_to_the_merge_of_their_own_material_and_transparent_parts_stay_apart()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        var house = MeshFactory.Box(2);
        // The counts are indices: 30 make ten triangles and the last 6 make two. The materials set
        // below match these ranges by position.
        house.SetSubMeshes(30, 6); // walls, then the top face
        var r = AddPart(world, root, "house", Vector3.Zero, Wood, mesh: house);
        r.SharedMaterials = new Material?[] { Wood, Stone };
        AddPart(world, root, "shed", new Vector3(3, 0, 0), Stone);
        var glass = AddPart(world, root, "window", new Vector3(0, 3, 0), new Material("glass") { Transparent = true });

        var result = StaticBatcher.Combine(world, root);

        // The house counts once although it feeds two merges, and the window does not count.
        Assert.Equal(2, result.SourceRenderers);
        // ToDictionary throws on a repeated key, so this also proves that no material got two
        // merged objects.
        var byMaterial = result.CombinedObjects.Select(o => o.GetComponent<MeshRenderer>()!).ToDictionary(m => m.SharedMaterial!);
        Assert.Equal(10, byMaterial[Wood].Mesh!.TriangleCount);
        // Two triangles from the house's top face and twelve from the shed.
        Assert.Equal(2 + 12, byMaterial[Stone].Mesh!.TriangleCount);
        Assert.True(glass.IsActiveAndEnabled);
    }

    [Fact]
    public void Released_sources_keep_no_mesh_and_say_where_their_vertices_are_drawn_now()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        root.Position = new Vector3(10, 0, 0);
        AddPart(world, root, "post", new Vector3(1, 0, 0), Wood);
        var house = MeshFactory.Box(2);
        house.SetSubMeshes(30, 6);
        var two = AddPart(world, root, "house", new Vector3(0, 0, 4), Wood, mesh: house);
        two.SharedMaterials = new Material?[] { Wood, Stone };
        // The points are worked out and stored before the merge, because afterwards the sources
        // have no mesh to read them from.
        var before = Drawn(world).ToDictionary(r => r, r => r.Mesh!.Vertices.Select(v => r.Transform.TransformPoint(v)).ToList());

        StaticBatcher.Combine(world, root, releaseSourceMeshes: true);

        foreach (var (source, points) in before)
        {
            Assert.Null(source.Mesh);
            Assert.Equal(Bounds.Empty, source.WorldBounds);
            // One part per sub-mesh, each the source's whole vertex list placed where it stood.
            Assert.Equal(source.SharedMaterials.Length, source.CombinedParts.Count);
            foreach (var part in source.CombinedParts)
            {
                Assert.True(part.Into.IsCombined);
                // FirstVertex and VertexCount mark the source's stretch of the merged vertex list.
                // Taken through the merged object's transform, that stretch must land on the
                // stored points.
                var drawn = part.Into.Mesh!.Vertices.Skip(part.FirstVertex).Take(part.VertexCount).Select(v => part.Into.Transform.TransformPoint(v));
                Assert.Equal(points, drawn, new Vec3Comparer(1e-3f));
            }
        }
        Assert.Equal(2, Drawn(world).Count);
    }

    [Fact]
    public void A_released_mesh_is_held_by_nothing_so_it_can_be_freed()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        // The mesh is made in a helper that is never inlined, so no local or temporary in this
        // method can keep it alive during the collection.
        var released = AddPartWithOwnMesh(world, root);

        StaticBatcher.Combine(world, root, releaseSourceMeshes: true);
        GC.Collect();
        // Objects waiting for a finalizer survive the first collection with all they refer to.
        // Running the finalizers and collecting again lets those go too.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(released.IsAlive, "the merged part's mesh is still held");
        Assert.Single(Drawn(world), r => r.IsCombined);
    }

    /// <summary>A part whose mesh only the world knows of (and the part's box, once asked for).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference AddPartWithOwnMesh(World world, Transform root)
    {
        var mesh = MeshFactory.Box(1);
        var part = AddPart(world, root, "crate", Vector3.Zero, Wood, mesh: mesh);
        // Asking for the box before the merge brings in whatever the renderer keeps for it, so the
        // release has to let go of that as well.
        _ = part.WorldBounds;
        return new WeakReference(mesh);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_release_empties_the_merged_parts_and_never_a_part_left_alone(bool release)
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        // Both parts use the same mesh object. A release may drop the merged part's reference to
        // it but must leave the mesh whole for the door.
        var shared = MeshFactory.Box(1);
        var merged = AddPart(world, root, "rock", Vector3.Zero, Stone, mesh: shared);
        var moving = AddPart(world, root, "door", Vector3.One, Wood, isStatic: false, mesh: shared);

        StaticBatcher.Combine(world, root, releaseSourceMeshes: release);

        Assert.Same(shared, moving.Mesh);
        Assert.Empty(moving.CombinedParts);
        // The merged source is switched off in both cases; the release only decides whether it
        // gives up its mesh and records where its vertices went.
        Assert.False(merged.Enabled);
        Assert.Equal(release ? null : shared, merged.Mesh);
        Assert.Equal(release ? 1 : 0, merged.CombinedParts.Count);
    }

    [Fact]
    public void A_renderer_copy_of_a_material_leaves_the_shared_one_alone()
    {
        var world = new World();
        var root = world.CreateObject("set").Transform;
        var a = AddPart(world, root, "a", Vector3.Zero, Wood, isStatic: false);
        var b = AddPart(world, root, "b", Vector3.One, Wood, isStatic: false);
        // Reading Material gives this renderer its own copy and puts it in place of the shared
        // one, so the colour also shows through a.SharedMaterial.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(Color.White, Wood.Color);
        Assert.Same(Wood, b.SharedMaterial);
        // Later reads must return the same copy; a new one each time would lose earlier changes.
        Assert.Same(a.Material, a.Material);
    }
}
