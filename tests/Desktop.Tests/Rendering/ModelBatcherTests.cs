/*
 * Checks how the parts of a batched model are merged into one mesh per material, without a GPU.
 * Models are built as small object trees; Frame has the batcher gather them, and the resulting
 * batches are read back by index, while a counting uploader records what would be made, updated or
 * unloaded. Preparing a frame makes batches and placing them sends moved vertices again, so tests
 * about sending call Frame first and PlaceAll after it. The world, batcher, materials and frame
 * number are shared by the helpers within one test.
 */
using System.Numerics;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Desktop.Tests.Rendering;

public class ModelBatcherTests
{
    /// <summary>Stands in for the GPU: counts what would be sent.</summary>
    private sealed class Uploads : IBatchUploader
    {
        public int Made, Updated, Unloaded;
        public void Upload(BatchMesh mesh) => Made++;
        public void Update(BatchMesh mesh) => Updated++;
        public void Unload(BatchMesh mesh) => Unloaded++;
    }

    private readonly World _world = new(new WorldOptions());
    private readonly Uploads _gpu = new();
    private readonly ModelBatcher _batcher;
    private readonly Material _skin = new("Skin"), _cloth = new("Cloth");
    /// <summary>
    /// Raised before each Prepare, so the batcher sees frames 1, 2, 3 and so on; it also serves as
    /// the age limit when unused batches are dropped.
    /// </summary>
    private int _frame;

    public ModelBatcherTests() => _batcher = new ModelBatcher(_gpu);

    private GameObject Model(string name = "Model")
    {
        var model = _world.CreateObject(name);
        model.AddComponent<BatchedModel>();
        return model;
    }

    /// <summary>
    /// The parent decides whether the part is batched: under a Model() object it belongs to that
    /// model, under a plain object to none. Materials are given in sub-mesh order.
    /// </summary>
    private GameObject PartOf(GameObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var go = _world.CreateObject(name, parent.Transform);
        go.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.SharedMaterials = materials.Cast<Material?>().ToArray());
        return go;
    }

    private void Frame(Vector3? eye = null) => _batcher.Prepare(_world, ++_frame, eye);

    /// <summary>
    /// Passes the index of every batch of the current frame, as a camera that sees them all would.
    /// </summary>
    private void PlaceAll() => _batcher.Place(Enumerable.Range(0, _batcher.Count).ToList());

    private List<ModelBatcher.Ready> Batches() => Enumerable.Range(0, _batcher.Count).Select(i => _batcher[i]).ToList();

    [Fact]
    public void The_parts_of_a_model_are_drawn_one_batch_per_material_and_other_objects_stay_on_their_own()
    {
        var model = Model();
        var box = MeshFactory.Box(1f);
        var ball = MeshFactory.Sphere(0.5f, 8, 6);
        var arm = PartOf(model, "Arm", box, _skin);
        var head = PartOf(model, "Head", ball, _skin);
        var shirt = PartOf(arm, "Sleeve", box, _cloth);
        var loose = PartOf(_world.CreateObject("Crate"), "Lid", box, _skin);

        Frame();

        var batches = Batches();
        Assert.Equal(2, batches.Count);
        var skin = Assert.Single(batches, b => b.Material == _skin);
        // The triangle sum shows that two different meshes sharing a material end up in the same
        // batch.
        Assert.Equal(box.TriangleCount + ball.TriangleCount, skin.Mesh.TriangleCount);
        Assert.Equal(box.TriangleCount, Assert.Single(batches, b => b.Material == _cloth).Mesh.TriangleCount);
        foreach (var part in new[] { arm, head, shirt })
            Assert.True(_batcher.Claims(part.GetComponent<MeshRenderer>()!), part.Name);
        // The crate has no BatchedModel above the lid, so the shared material alone must not pull
        // the lid into a batch.
        Assert.False(_batcher.Claims(loose.GetComponent<MeshRenderer>()!));
        Assert.Equal(2, _gpu.Made);
    }

    [Fact]
    public void A_model_inside_a_model_is_drawn_by_its_own_batches_only()
    {
        var outer = Model("Avatar");
        PartOf(outer, "Body", MeshFactory.Box(1f), _skin);
        var inner = _world.CreateObject("Lantern", outer.Transform);
        inner.AddComponent<BatchedModel>();
        PartOf(inner, "Glass", MeshFactory.Box(1f), _skin);

        Frame();

        // Each box once: one batch per model, not the lantern again in the avatar's.
        Assert.Equal(new[] { 12, 12 }, Batches().Select(b => b.Mesh.TriangleCount));
    }

    public static TheoryData<string> LeftOut => new() { "transparent", "big", "switched off", "renderer off" };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void Parts_the_batch_cannot_draw_alike_are_left_to_the_ordinary_path(string why)
    {
        var model = Model();
        PartOf(model, "Body", MeshFactory.Box(1f), _skin);
        // The fine sphere has far more vertices than the box, enough for the batcher to leave it
        // out; the other cases keep the box so that only the named reason differs.
        var mesh = why == "big" ? MeshFactory.Sphere(1f, 80, 40) : MeshFactory.Box(1f);
        var odd = PartOf(model, "Odd", mesh, why == "transparent" ? new Material("Glass") { Transparent = true } : _skin);
        if (why == "switched off") odd.SetActive(false);
        if (why == "renderer off") odd.GetComponent<MeshRenderer>()!.Enabled = false;

        Frame();

        Assert.False(_batcher.Claims(odd.GetComponent<MeshRenderer>()!));
        // The body's 12 triangles must still be batched, so one unfit part does not push its whole
        // model onto the ordinary path.
        Assert.Equal(12, Assert.Single(Batches()).Mesh.TriangleCount);
    }

    [Fact]
    public void Vertices_are_placed_where_the_part_matrix_puts_them_and_normals_stay_square_to_the_surface()
    {
        var model = Model();
        model.Transform.Position = new Vector3(3f, 1f, -2f);
        model.Transform.Rotation = Mathx.Euler(0f, 40f, 0f);
        var part = PartOf(model, "Limb", MeshFactory.Box(1f), _skin);
        // Squashed and turned, as the rigs' limbs are: a plain rotation of the normals would tilt them.
        part.Transform.LocalScale = new Vector3(0.2f, 1.5f, 0.6f);
        part.Transform.LocalRotation = Mathx.Euler(30f, 0f, 20f);
        var mesh = part.GetComponent<MeshFilter>()!.Mesh!;

        Frame();
        var batch = Assert.Single(Batches()).Mesh;

        var m = part.Transform.LocalToWorld;
        // With a single part in the batch, vertex i of the mesh is vertex i of the batch. Place is
        // not called here, so Prepare alone must already have filled in world positions.
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var expected = Vector3.Transform(mesh.Vertices[i], m);
            var placed = new Vector3(batch.Positions[i * 3], batch.Positions[i * 3 + 1], batch.Positions[i * 3 + 2]);
            Assert.True(Vector3.Distance(expected, placed) < 1e-4f, $"vertex {i}: {placed} instead of {expected}");
        }
        // Each face's placed normal is square to both edges of its first triangle as placed.
        for (var t = 0; t < batch.Indices.Length; t += 3)
        {
            Vector3 P(int k) => new(batch.Positions[k * 3], batch.Positions[k * 3 + 1], batch.Positions[k * 3 + 2]);
            var a = batch.Indices[t];
            var n = Vector3.Normalize(new Vector3(batch.Normals[a * 3], batch.Normals[a * 3 + 1], batch.Normals[a * 3 + 2]));
            // Both vectors have length one, so the dot product is the cosine between them, and
            // 1e-3 allows a tilt of about 0.06 degrees. The absolute value leaves the normal's
            // direction, inward or outward, unchecked.
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(P(batch.Indices[t + 1]) - P(a)))) < 1e-3f);
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(P(batch.Indices[t + 2]) - P(a)))) < 1e-3f);
        }
    }

    [Fact]
    public void Corners_are_turned_as_for_every_uploaded_mesh_and_each_sub_mesh_takes_only_its_own_vertices()
    {
        // Two quads in one mesh, one per sub-mesh, the second using vertices 4..7 only.
        var b = new MeshBuilder();
        // The second quad is shifted 5 units along X, so its positions tell which quad's vertices
        // a batch took.
        for (var q = 0; q < 2; q++)
        {
            var x = q * 5f;
            b.AddVertex(new Vector3(x, 0, 0), -Vector3.UnitZ, Vector2.Zero);
            b.AddVertex(new Vector3(x, 1, 0), -Vector3.UnitZ, Vector2.UnitY);
            b.AddVertex(new Vector3(x + 1, 1, 0), -Vector3.UnitZ, Vector2.One);
            b.AddVertex(new Vector3(x + 1, 0, 0), -Vector3.UnitZ, Vector2.UnitX);
            b.AddTriangle(q * 4, q * 4 + 1, q * 4 + 2);
            b.AddTriangle(q * 4, q * 4 + 2, q * 4 + 3);
        }
        var mesh = b.ToMesh("Two quads");
        // Two triangles per quad make six indices for each sub-mesh; the first six go with the
        // skin and the last six with the cloth.
        mesh.SetSubMeshes(6, 6);
        PartOf(Model(), "Sign", mesh, _skin, _cloth);

        Frame();

        var cloth = Assert.Single(Batches(), x => x.Material == _cloth).Mesh;
        Assert.Equal(4, cloth.VertexCount);
        // The quad's corners 4 to 7 are renumbered from 0, then the last two of each triangle are
        // swapped: 4, 5, 6 becomes 0, 2, 1 and 4, 6, 7 becomes 0, 3, 2.
        Assert.Equal(new ushort[] { 0, 2, 1, 0, 3, 2 }, cloth.Indices);
        Assert.Equal(5f, cloth.Positions[0]);
        // Two floats per vertex, so this slice is the third vertex, whose texture coordinate was
        // set to one on both axes.
        Assert.Equal(new float[] { 1f, 1f }, cloth.TexCoords[4..6]);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void A_batch_knows_when_a_vertex_colour_is_see_through(float alpha, bool seeThrough)
    {
        var mesh = MeshFactory.Box(1f);
        mesh.Colors = Enumerable.Repeat(new Color(1f, 1f, 1f, 1f), mesh.VertexCount).ToArray();
        // A single vertex differs, so the check has to look at all the colours and not just the
        // first.
        mesh.Colors[3] = new Color(1f, 1f, 1f, alpha);
        mesh.MarkChanged();
        PartOf(Model(), "Ghost", mesh, _skin);

        Frame();

        Assert.Equal(seeThrough, Assert.Single(Batches()).Mesh.SeeThroughVertices);
    }

    [Fact]
    public void A_batch_is_made_again_only_when_its_parts_change_and_sent_again_only_when_they_move()
    {
        var model = Model();
        var body = PartOf(model, "Body", MeshFactory.Box(1f), _skin);
        var hat = PartOf(model, "Hat", MeshFactory.Box(1f), _skin);
        Frame();
        PlaceAll();
        // A new batch is sent complete with its positions, so placing it in the same frame costs
        // no update.
        Assert.Equal((1, 0), (_gpu.Made, _gpu.Updated));

        // Still frames: nothing made, nothing sent.
        Frame();
        PlaceAll();
        Assert.Equal((1, 0), (_gpu.Made, _gpu.Updated));

        // A part moves: sent again once, however many cameras ask.
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Frame();
        PlaceAll();
        PlaceAll();
        // The second placing finds the new positions already sent; without that memory the count
        // would be 2.
        Assert.Equal((1, 1), (_gpu.Made, _gpu.Updated));

        // A part goes: the batch is made again without it, the old copy let go.
        hat.SetActive(false);
        Frame();
        // The old copy is freed during Prepare itself, since DropUnused has not been called.
        Assert.Equal((2, 1), (_gpu.Made, _gpu.Unloaded));
        Assert.Equal(12, Assert.Single(Batches()).Mesh.TriangleCount);

        // Another material (a skin picture): the part moves to a batch of its own.
        body.GetComponent<MeshRenderer>()!.SharedMaterial = _cloth;
        Frame();
        Assert.Equal(_cloth, Assert.Single(Batches()).Material);

        // The mesh edited in place.
        var mesh = body.GetComponent<MeshFilter>()!.Mesh!;
        // The count is read afresh because the material change before it may have made batches
        // too.
        var made = _gpu.Made;
        mesh.MarkChanged();
        Frame();
        Assert.Equal(made + 1, _gpu.Made);
    }

    [Fact]
    public void Batches_no_frame_uses_are_dropped_with_their_gpu_copies()
    {
        var model = Model();
        PartOf(model, "Body", MeshFactory.Box(1f), _skin);
        Frame();
        model.SetActive(false);
        Frame();

        // Count covers this frame's batches, while BatchCount covers those still stored. The batch
        // last used in frame 1 therefore lingers with its GPU copy until DropUnused is given frame
        // 2.
        Assert.Equal(0, _batcher.Count);
        _batcher.DropUnused(_frame);
        Assert.Equal((0, 1), (_batcher.BatchCount, _gpu.Unloaded));
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(13.9f, false)]
    [InlineData(14f, true)]
    [InlineData(40f, true)]
    public void From_its_distance_on_a_part_is_drawn_with_its_distant_mesh(float away, bool distant)
    {
        var model = Model();
        var near = MeshFactory.Sphere(0.5f, 20, 14);
        var far = MeshFactory.Sphere(0.5f, 8, 6);
        PartOf(model, "Head", near, _skin).AddComponent<DistantMesh>(d =>
        {
            d.Mesh = far;
            d.Distance = 14f;
        });

        // The head sits at the origin and the eye on the Z axis, so the eye's Z is the distance;
        // exactly 14 already counts as distant.
        Frame(new Vector3(0f, 0f, away));

        Assert.Equal(distant ? far.TriangleCount : near.TriangleCount, Assert.Single(Batches()).Mesh.TriangleCount);
    }

    [Fact]
    public void Without_an_eye_the_near_meshes_are_drawn()
    {
        var near = MeshFactory.Sphere(0.5f, 20, 14);
        PartOf(Model(), "Head", near, _skin).AddComponent<DistantMesh>(d =>
        {
            d.Mesh = MeshFactory.Sphere(0.5f, 8, 6);
            // At distance zero any eye would choose the distant mesh, so only the missing eye can
            // explain the near one.
            d.Distance = 0f;
        });

        Frame(eye: null);

        Assert.Equal(near.TriangleCount, Assert.Single(Batches()).Mesh.TriangleCount);
    }

    [Fact]
    public void Parts_beyond_what_16_bit_corners_reach_go_to_a_second_batch()
    {
        var model = Model();
        var balls = 0;
        var total = 0;
        // Stops at the first ball that takes the total past the limit, so the parts overflow one
        // batch but fit in two.
        while (total <= ModelBatcher.MaxVertices)
        {
            var mesh = MeshFactory.Sphere(0.5f, 40, 30);
            PartOf(model, $"Ball {balls++}", mesh, _skin);
            total += mesh.VertexCount;
        }

        Frame();

        var batches = Batches();
        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.True(b.Mesh.VertexCount <= ModelBatcher.MaxVertices));
        // Indices count from zero within their own batch; ones carried on from the first batch
        // would point past the second's vertices.
        Assert.All(batches, b => Assert.True(b.Mesh.Indices.Max() < b.Mesh.VertexCount));
        // The sum shows that no ball was lost or put in both batches at the split.
        Assert.Equal(total, batches.Sum(b => b.Mesh.VertexCount));
    }
}
