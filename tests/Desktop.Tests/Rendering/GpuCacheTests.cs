using Wobblepot.Desktop.Rendering;
using Wobblepot.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Wobblepot.Desktop.Tests.Rendering;

public class GpuCacheTests
{
    /// <summary>Stands in for the GPU: hands out vertex array numbers and counts what is sent and freed.</summary>
    private sealed class Pieces : IMeshUploader
    {
        public int Made, Freed;
        public RlMesh Upload(Mesh piece) => new() { VaoId = (uint)++Made, VertexCount = piece.VertexCount, TriangleCount = piece.TriangleCount };
        public void Unload(RlMesh mesh) => Freed++;
    }

    private const int Idle = GpuCache.UnusedFramesBeforeDrop;

    /// <summary>
    /// A mesh drawn once, then out of view for longer than copies are kept, while the renderer
    /// keeps it (it is near the eye) or not, and changed meanwhile or not; then drawn again.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, 0)]   // kept: the copy stays and is drawn again as it is
    [InlineData(false, false, 0, 1)]  // not kept: freed, and sent again when seen again
    [InlineData(true, true, 0, 1)]    // changed: keeping it keeps no stale copy
    public void A_mesh_out_of_view_keeps_its_gpu_copy_only_while_kept_and_unchanged(bool keep, bool change, int meshesAfterDrop, int sentAgain)
    {
        var gpu = new Pieces();
        using var cache = new GpuCache(gpu);
        var mesh = MeshFactory.Box(1f);
        cache.Get(mesh, frame: 1);
        var sentFirst = gpu.Made;
        if (change) mesh.MarkChanged();

        var now = 1 + Idle + 60;
        if (keep) cache.Keep(mesh, now);
        cache.DropUnused(now - Idle);

        Assert.Equal(meshesAfterDrop, cache.MeshCount);
        Assert.Equal(meshesAfterDrop == 0 ? sentFirst : 0, gpu.Freed);
        cache.Get(mesh, now + 1);
        Assert.Equal(sentFirst * (1 + sentAgain), gpu.Made);
    }

    [Fact]
    public void Keeping_a_mesh_never_sent_sends_nothing()
    {
        var gpu = new Pieces();
        using var cache = new GpuCache(gpu);

        cache.Keep(MeshFactory.Box(1f), 10);

        Assert.Equal(0, cache.MeshCount);
        Assert.Equal(0, gpu.Made);
    }
}
