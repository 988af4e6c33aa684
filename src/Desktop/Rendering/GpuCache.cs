using System.Runtime.InteropServices;
using Raylib_cs;
using Wobblepot.Platform.Rendering;
using GameMesh = Wobblepot.Platform.Rendering.Mesh;
using GameTexture = Wobblepot.Platform.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// The GPU copies of meshes and pictures, keyed by the game's objects. A copy is made on first use,
/// made again when its source's version changes, and dropped when it has gone unused for a while
/// or when a new scene leaves it behind.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is dropped (about ten seconds at 60 fps).</summary>
    public const int UnusedFramesBeforeDrop = 600;

    private sealed class MeshEntry
    {
        public int Version;
        public GpuPiece[][] PerSubMesh = Array.Empty<GpuPiece[]>();
        public int LastUsed;
        public int Triangles;
    }

    private sealed class TextureEntry
    {
        public int Version;
        public bool Repeat;
        public bool Filtered;
        public Texture2D Texture;
        public int LastUsed;
        /// <summary>Every pixel fully opaque.</summary>
        public bool Opaque;
    }

    private readonly IMeshUploader _meshUploader;

    /// <param name="meshUploader">Where mesh pieces go; the GPU through the window library when left out.</param>
    public GpuCache(IMeshUploader? meshUploader = null) => _meshUploader = meshUploader ?? new RaylibMeshUploader();

    private readonly Dictionary<GameMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>Uploaded pieces (by vertex array) with a vertex colour less than fully opaque.</summary>
    private readonly HashSet<uint> _seeThroughPieces = new();

    /// <summary>
    /// Triangles per piece of a big mesh: small enough that a terrain half out of view is half
    /// skipped, big enough that the extra draw calls (about 25 µs each) stay few.
    /// </summary>
    public const int PieceTriangles = 4096;

    /// <summary>
    /// World units across the ground a piece spans at most. Each piece is lit by every light that
    /// reaches any part of it, and each of those costs all of its pixels, so the ground round a
    /// lamp comes in pieces small enough that the rest of the field does not pay for the lamp;
    /// and what lies in the fog or behind the eye is skipped in smaller parts too.
    /// </summary>
    public const float PieceSpan = 25f;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    /// <summary>Uploads made so far (new and changed meshes), for the statistics.</summary>
    public int MeshUploads { get; private set; }
    /// <summary>Pictures sent so far (new and changed), for the statistics.</summary>
    public int TextureUploads { get; private set; }

    /// <summary>
    /// The GPU pieces of every sub-mesh. A big sub-mesh comes in several, each a patch of the
    /// ground with its own box, so what is out of view can be skipped piece by piece.
    /// </summary>
    public GpuPiece[][] Get(GameMesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Version = mesh.Version - 1 };
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Unload(e);
            Upload(mesh, e);
        }
        e.LastUsed = frame;
        return e.PerSubMesh;
    }

    private void Upload(GameMesh mesh, MeshEntry e)
    {
        var subs = mesh.SubMeshes;
        e.PerSubMesh = new GpuPiece[subs.Count][];
        e.Triangles = 0;
        for (var s = 0; s < subs.Count; s++)
        {
            var pieces = MeshSplitter.SplitSpatially(mesh, subs[s], PieceTriangles, maxSpan: PieceSpan);
            e.PerSubMesh[s] = new GpuPiece[pieces.Count];
            for (var p = 0; p < pieces.Count; p++)
            {
                var uploaded = _meshUploader.Upload(pieces[p]);
                if (pieces[p].Colors is { } colors && colors.Any(c => ToByte(c.A) < 255)) _seeThroughPieces.Add(uploaded.VaoId);
                e.PerSubMesh[s][p] = new GpuPiece(uploaded, pieces[p].Bounds, CornerShading.LongestEdge(pieces[p]));
                e.Triangles += pieces[p].TriangleCount;
            }
        }
        e.Version = mesh.Version;
        MeshUploads++;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Counts <paramref name="mesh"/> as used in <paramref name="frame"/> if it has a GPU copy, without
    /// drawing it: for what the scene still holds but is out of view now.
    /// </summary>
    public void Keep(GameMesh mesh, int frame)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version) e.LastUsed = frame;
    }

    /// <summary>The same for a picture: counted as used in <paramref name="frame"/> if its GPU copy is current.</summary>
    public void Keep(GameTexture texture, int frame)
    {
        if (_textures.TryGetValue(texture, out var e) && e.Version == texture.Version && !texture.IsReleased) e.LastUsed = frame;
    }

    /// <summary>Whether some vertex of an uploaded piece is less than fully opaque.</summary>
    public bool HasSeeThroughVertices(RlMesh piece) => _seeThroughPieces.Contains(piece.VaoId);

    /// <summary>Whether every pixel of an uploaded picture is fully opaque (false for one not uploaded).</summary>
    public bool IsOpaque(GameTexture texture) => _textures.TryGetValue(texture, out var e) && e.Opaque;

    private static bool AllOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    public int TrianglesOf(GameMesh mesh) => _meshes.TryGetValue(mesh, out var e) ? e.Triangles : 0;

    public Texture2D Get(GameTexture texture, int frame)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { Version = texture.Version - 1 };
            _textures[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            // Smaller copies for distant surfaces: sharper, and cheaper for a software renderer to
            // sample. Made here rather than by the driver, which draws each level (slowly, in software).
            var levels = texture.Filtered ? MipChain.LevelCount(texture.Width, texture.Height) : 1;
            var data = levels > 1 ? MipChain.Build(texture.Pixels, texture.Width, texture.Height) : texture.Pixels;
            fixed (byte* pixels = data)
            {
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
            e.Version = texture.Version;
            TextureUploads++;
            e.Opaque = AllOpaque(texture.Pixels);
            e.Repeat = !texture.Repeat; // force the sampler settings below
        }
        if (e.Repeat != texture.Repeat || e.Filtered != texture.Filtered)
        {
            e.Repeat = texture.Repeat;
            e.Filtered = texture.Filtered;
            Raylib.SetTextureWrap(e.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(e.Texture, texture.Filtered ? TextureFilter.Trilinear : TextureFilter.Point);
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    /// <summary>Drops copies last used before <paramref name="olderThanFrame"/>, and those of released pictures.</summary>
    public void DropUnused(int olderThanFrame)
    {
        // Removing while walking a dictionary is allowed, and makes no list: this runs every second.
        foreach (var (mesh, e) in _meshes)
        {
            if (e.LastUsed >= olderThanFrame) continue;
            Unload(e);
            _meshes.Remove(mesh);
        }
        foreach (var (tex, e) in _textures)
        {
            if (e.LastUsed >= olderThanFrame && !tex.IsReleased) continue;
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            _textures.Remove(tex);
        }
    }

    private void Unload(MeshEntry e)
    {
        foreach (var pieces in e.PerSubMesh)
            foreach (var p in pieces)
            {
                _seeThroughPieces.Remove(p.Mesh.VaoId);
                _meshUploader.Unload(p.Mesh);
            }
        e.PerSubMesh = Array.Empty<GpuPiece[]>();
    }

    public void Dispose() => DropUnused(int.MaxValue);
}

/// <summary>One uploaded piece of a mesh, its box and its longest triangle edge in the mesh's own space.</summary>
internal readonly record struct GpuPiece(RlMesh Mesh, Bounds LocalBounds, float LongestEdge);
