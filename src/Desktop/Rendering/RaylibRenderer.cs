using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobblepot.Desktop.FrameTime;
using Wobblepot.Desktop.Window;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.Scenes;
using GameColor = Wobblepot.Platform.Mathematics.Color;
using GameMaterial = Wobblepot.Platform.Rendering.Material;
using GameMesh = Wobblepot.Platform.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// Draws a world into the window: every enabled camera in depth order (sky or solid colour, then
/// solid surfaces, then transparent ones back to front), then the overlay (GUI), then shows the
/// frame. Everything outside a camera's view or beyond the fog's reach is skipped.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly DesktopWindow _window;
    private readonly GpuCache _cache = new();
    private readonly ModelBatcher _batcher = new(new RaylibBatchUploader());
    private readonly List<int> _inView = new();
    private readonly LitShader _shader;
    private readonly SkyShader _skyShader;
    private FlatShader? _flatShader;
    private readonly ScaledView _scaledView = new();
    /// <summary>Lights one surface may take this frame (the lights-quality setting).</summary>
    private int _maxLights = LightChoice.Max;
    private RlMaterial _material;
    private readonly GameMesh _skyMesh = MeshFactory.Sphere(1f, 32, 16);
    private (GameColor Top, GameColor Horizon, GameColor Bottom, bool Fog, GameColor FogColor, float Gamma) _skyKey;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<Light> _lights = new();
    private Scene? _lastScene;
    private int _frame;
    private int _drawCalls, _triangles, _culled, _flushes;
    private bool _disposed;

    public RaylibRenderer(DesktopWindow window, IOverlayDrawer? overlay = null)
    {
        _window = window;
        Overlay = overlay;
        _shader = new LitShader();
        _skyShader = new SkyShader();
        _byDistanceFromEye = (a, b) => Vector3.DistanceSquared(a.Position, _eye).CompareTo(Vector3.DistanceSquared(b.Position, _eye));
        _material = Raylib.LoadMaterialDefault();
        _skyMesh.Name = "Sky";
    }

    /// <summary>Draws after the 3D pass each frame (the GUI); null draws no overlay.</summary>
    public IOverlayDrawer? Overlay { get; set; }

    /// <summary>
    /// Every surface drawn in its material's one colour, unlit: the same draws and geometry with
    /// the least shading, so the benchmark can tell what the lighting, fog and pictures cost.
    /// </summary>
    public bool FlatShading { get; set; }

    /// <summary>Wall time between the starts of the last frames, for the frame-time display.</summary>
    public FrameTimes FrameTimes { get; } = new();

    /// <summary>Lights one surface may take at a lights-quality level: 0 all of them, each level down half as many, at least one.</summary>
    public static int LightsPerSurface(int quality) => Math.Max(1, LightChoice.Max >> Math.Clamp(quality, 0, 2));

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrame { get; private set; } = new();

    /// <param name="SeeThroughVertices">Some vertex colour is less than opaque (known here for merged batches; the cache knows its own pieces').</param>
    /// <param name="LongestEdge">The piece's longest triangle edge in its own units, for <see cref="CornerShading"/>.</param>
    /// <param name="Box">The piece's box in the world, for how near its lights are.</param>
    private readonly record struct DrawItem(RlMesh Piece, GameMaterial Material, Matrix4x4 Model, float DistanceSquared, LightChoice Lights, float LongestEdge, Bounds Box, bool SeeThroughVertices = false);

    /// <summary>Nearest first, so nearer surfaces hide what is behind them before it is shaded.</summary>
    private static readonly Comparison<DrawItem> FrontToBack = (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    private static readonly Comparison<DrawItem> BackToFront = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private readonly Comparison<Light> _byDistanceFromEye;
    private Vector3 _eye;
    private readonly List<Camera> _cameras = new();
    private bool _fog;

    public void Render(World world)
    {
        _frame++;
        FrameTimes.FrameStarted();
        _window.BeginFrame(world);
        Raylib.BeginDrawing();
        _drawCalls = _triangles = _culled = _flushes = 0;
        var uploads = _cache.MeshUploads + _cache.TextureUploads;
        _maxLights = LightsPerSurface(world.Screen.LightQuality);

        var cameras = _cameras;
        Camera.InDrawOrder(world, cameras);
        // The last camera drawn is the one on top: the player's eyes.
        _batcher.Prepare(world, _frame, cameras.Count > 0 ? cameras[^1].Transform.Position : null);
        if (cameras.Count == 0) Raylib.ClearBackground(RlColor.Black);
        // Below 100% the 3D view is drawn into a smaller picture and stretched over the window; the overlay stays sharp.
        var scaled = cameras.Count > 0 && _scaledView.Begin(_window.Width, _window.Height, world.Screen.RenderScale);
        foreach (var camera in cameras) DrawCamera(world, camera);
        if (scaled) _scaledView.EndAndShow(_window.Width, _window.Height);

        if (Overlay is { } overlay)
        {
            try { overlay.Draw(world); }
            catch (Exception e) { world.Log.Error($"Error drawing the overlay: {e}"); }
        }
        _window.EndFrame(world);
        Raylib.EndDrawing();

        LastFrame = new RenderStats
        {
            Cameras = cameras.Count, DrawCalls = _drawCalls, Triangles = _triangles, Culled = _culled,
            Lights = _lights.Count, ShaderVariants = _shader.VariantCount, MeshesOnGpu = _cache.MeshCount, TexturesOnGpu = _cache.TextureCount,
            ModelBatches = _batcher.Count, Flushes = _flushes, Uploads = _cache.MeshUploads + _cache.TextureUploads - uploads,
            ViewWidth = scaled ? _scaledView.Width : _window.Width, ViewHeight = scaled ? _scaledView.Height : _window.Height,
        };
        if (ReleaseUnused(world)) LastFrame = LastFrame with { CleanedUp = true };
    }

    /// <returns>Whether the GPU copies were looked over this frame.</returns>
    private bool ReleaseUnused(World world)
    {
        var scene = world.Scenes.ActiveScene;
        if (scene != _lastScene)
        {
            // A new scene was drawn this frame: whatever it did not draw belonged to the old one.
            _lastScene = scene;
            _cache.DropUnused(_frame);
            _batcher.DropUnused(_frame);
            return true;
        }
        if (_frame % 60 != 0) return false;
        KeepNearby(world);
        _cache.DropUnused(_frame - GpuCache.UnusedFramesBeforeDrop);
        _batcher.DropUnused(_frame - GpuCache.UnusedFramesBeforeDrop);
        return true;
    }

    /// <summary>Where the last camera looked from and how far it saw (world units), for <see cref="KeepNearby"/>.</summary>
    private Vector3 _lastEye;
    private float _lastReach = -1f;

    /// <summary>
    /// How far round the eye, in view distances, the scene's meshes and pictures keep their GPU
    /// copies while out of view: turning round or walking back shows them again, and sending a big
    /// mesh again costs a hitch and its garbage. Farther ones go after a while, so the map is not
    /// all kept at once.
    /// </summary>
    internal const float KeptReach = 2f;

    private void KeepNearby(World world)
    {
        if (_lastReach < 0f) return;
        var kept = _lastReach * KeptReach;
        foreach (var r in RenderRegistry.Of(world).Renderers)
        {
            if (r.Mesh is not { } mesh || r.WorldBounds.DistanceSquared(_lastEye) > kept * kept) continue;
            _cache.Keep(mesh, _frame);
            // Its pictures too: a monster back in view would otherwise have its skin sent again.
            for (var s = 0; s < mesh.SubMeshCount; s++)
                if (r.MaterialFor(s)?.Texture is { } texture) _cache.Keep(texture, _frame);
        }
    }

    private void DrawCamera(World world, Camera camera)
    {
        var settings = world.Render;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        var eye = camera.Transform.Position;
        // Row-vector matrices as System.Numerics makes them; the window library wants them transposed.
        var view = camera.ViewMatrix * ClipSpace.MirrorZ;
        var projection = ClipSpace.GlPerspective(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var gamma = Gamma.Checked(world.Screen.Gamma);
        var sky = Clear(camera, settings, gamma);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var frustum = camera.GetFrustum();
        var reach = Culling.ViewDistance(camera.FarClip, settings);
        (_lastEye, _lastReach) = (eye, reach);
        ChooseLights(world, frustum, eye, reach);
        _shader.SetScene(settings, SunOf(world, settings), eye, gamma);
        _fog = settings.Fog;

        CollectItems(world, frustum, eye, reach);
        _opaque.Sort(FrontToBack);
        _transparent.Sort(BackToFront);
        _solidPass = true;
        for (var i = 0; i < _opaque.Count; i++)
        {
            Draw(_opaque[i]);
            if (RasterHandOff.FlushAfter(i + 1)) Flush();
        }
        // The sky after the solid surfaces: only the pixels none of them covers are painted.
        if (sky is not null)
        {
            Blend(false);
            DrawSky(sky, settings, eye, camera.FarClip, gamma);
        }
        _solidPass = false;
        Blend(true);
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) Draw(item);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Sends what has been drawn so far to be rasterised (<see cref="RasterHandOff"/>).</summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
        _flushes++;
    }

    /// <returns>The sky to paint behind everything, if the camera shows one.</returns>
    private static SkyMaterial? Clear(Camera camera, RenderSettings settings, float gamma)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox when settings.Skybox is SkyMaterial sky:
                Raylib.ClearBackground(ToRl(Gamma.Apply(sky.Horizon, gamma)));
                return sky;
            case CameraClearFlags.Skybox when settings.Skybox is { } plain:
                Raylib.ClearBackground(ToRl(Gamma.Apply(plain.Color, gamma)));
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(Gamma.Apply(camera.BackgroundColor, gamma)));
                break;
            case CameraClearFlags.Depth:
                Gl.ClearDepth();
                break;
            case CameraClearFlags.Nothing:
                break;
        }
        return null;
    }

    /// <summary>
    /// A sphere round the eye painted with the gradient, at the back of the depth range, where no
    /// solid surface was drawn; with fog the horizon melts into the fog colour.
    /// </summary>
    private void DrawSky(SkyMaterial sky, RenderSettings settings, Vector3 eye, float far, float gamma)
    {
        var key = (sky.Top, sky.Horizon, sky.Bottom, settings.Fog, settings.FogColor, gamma);
        if (key != _skyKey || _skyMesh.Colors is null)
        {
            _skyKey = key;
            var colors = new GameColor[_skyMesh.VertexCount];
            for (var i = 0; i < colors.Length; i++)
            {
                var y = _skyMesh.Vertices[i].Y;
                var c = sky.Sample(y);
                if (settings.Fog) c = GameColor.Lerp(settings.FogColor, c, Math.Clamp(y / 0.35f, 0f, 1f));
                // The player's brightness, as the lit surfaces get it.
                colors[i] = Gamma.Apply(c, gamma);
            }
            _skyMesh.Colors = colors;
        }
        var pieces = _cache.Get(_skyMesh, _frame)[0];
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _material.Shader = _skyShader.Shader;
        SetMaterialMap(Rlgl.GetTextureIdDefault(), GameColor.White);
        var model = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(eye);
        foreach (var p in pieces) DrawPiece(p.Mesh, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void ChooseLights(World world, in Frustum frustum, Vector3 eye, float reach)
    {
        _lights.Clear();
        foreach (var l in RenderRegistry.Of(world).Lights)
        {
            if (!l.IsOn || l.Type == LightType.Directional) continue;
            var lit = Bounds.FromCenterSize(l.Position, new Vector3(l.Range * 2));
            if (!Culling.IsVisible(frustum, lit, eye, reach)) continue;
            _lights.Add(l);
        }
        // Each piece takes the few nearest that reach it; with very many in view, the ones nearest the eye.
        if (_lights.Count > LightChoice.MaxCandidates)
        {
            _eye = eye;
            _lights.Sort(_byDistanceFromEye);
            _lights.RemoveRange(LightChoice.MaxCandidates, _lights.Count - LightChoice.MaxCandidates);
        }
    }

    private static Light? SunOf(World world, RenderSettings settings)
    {
        if (settings.Sun is { IsOn: true } sun) return sun;
        Light? best = null;
        foreach (var l in RenderRegistry.Of(world).Lights)
            if (l.IsOn && l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }

    private void CollectItems(World world, in Frustum frustum, Vector3 eye, float reach)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var r in RenderRegistry.Of(world).Renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || mesh.VertexCount == 0 || _batcher.Claims(r)) continue;
            var bounds = r.WorldBounds;
            if (!Culling.IsVisible(frustum, bounds, eye, reach))
            {
                _culled++;
                continue;
            }
            var perSub = _cache.Get(mesh, _frame);
            var model = r.Transform.LocalToWorld;
            var d2 = Vector3.DistanceSquared(bounds.Center, eye);
            var lights = LightChoice.For(_lights, bounds, _maxLights);
            for (var s = 0; s < perSub.Length; s++)
            {
                if (r.MaterialFor(s) is not { } material) continue;
                var list = material.Transparent ? _transparent : _opaque;
                var pieces = perSub[s];
                foreach (var piece in pieces)
                {
                    if (pieces.Length == 1)
                    {
                        list.Add(new DrawItem(piece.Mesh, material, model, d2, lights, piece.LongestEdge, bounds));
                        continue;
                    }
                    // A big mesh's patches are culled, ordered and lit one by one.
                    var box = piece.LocalBounds.Transform(model);
                    if (!Culling.IsVisible(frustum, box, eye, reach))
                    {
                        _culled++;
                        continue;
                    }
                    var near = lights.Count == 0 ? lights : LightChoice.For(_lights, box, _maxLights);
                    list.Add(new DrawItem(piece.Mesh, material, model, box.DistanceSquared(eye), near, piece.LongestEdge, box));
                }
            }
        }
        // A model's parts of one material, already placed in the world: one draw, culled and lit as a whole.
        _inView.Clear();
        for (var i = 0; i < _batcher.Count; i++)
        {
            var batch = _batcher[i];
            if (batch.Mesh.TriangleCount == 0) continue;
            if (!Culling.IsVisible(frustum, batch.WorldBounds, eye, reach))
            {
                _culled++;
                continue;
            }
            _inView.Add(i);
            var d2 = Vector3.DistanceSquared(batch.WorldBounds.Center, eye);
            _opaque.Add(new DrawItem(batch.Mesh.Gpu, batch.Material, Matrix4x4.Identity, d2, LightChoice.For(_lights, batch.WorldBounds, _maxLights), batch.Mesh.LongestEdge, batch.WorldBounds, batch.Mesh.SeeThroughVertices));
        }
        _batcher.Place(_inView);
    }

    /// <summary>Drawing the solid surfaces (front to back), not the transparent ones.</summary>
    private bool _solidPass;
    private bool _blending = true;

    /// <summary>
    /// Blending on or off. A solid surface whose every colour is fully opaque replaces what is under
    /// it: blending would give the same picture, but a software rasteriser would read back and mix
    /// every pixel it covers. Anything with some transparency blends as it always did.
    /// </summary>
    private void Blend(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void Draw(in DrawItem item)
    {
        var m = item.Material;
        var texture = m.Texture is { IsReleased: false } t ? t : null;
        if (FlatShading)
        {
            _material.Shader = (_flatShader ??= new FlatShader()).Shader;
        }
        else
        {
            var split = m.Lit ? CornerShading.Split(_lights, item.Lights, CornerShading.WorldEdge(item.LongestEdge, item.Model), m.DoubleSided, item.Box) : LightSplit.PerPixel(0);
            var variant = _shader.Get(m.Lit, _fog, textured: texture is not null, split);
            variant.SetSurface(m);
            variant.SetLights(_lights, item.Lights, split);
            _material.Shader = variant.Shader;
        }
        var texId = texture is not null ? _cache.Get(texture, _frame).Id : Rlgl.GetTextureIdDefault();
        Blend(!_solidPass || m.Color.A < 1f || (texture is not null && !_cache.IsOpaque(texture)) || item.SeeThroughVertices || _cache.HasSeeThroughVertices(item.Piece));
        SetMaterialMap(texId, m.Color);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawPiece(item.Piece, item.Model);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void SetMaterialMap(uint textureId, GameColor color)
    {
        _material.Maps[0].Texture = new Texture2D { Id = textureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material.Maps[0].Color = ToRl(color);
    }

    private void DrawPiece(RlMesh piece, Matrix4x4 model)
    {
        Raylib.DrawMesh(piece, _material, Matrix4x4.Transpose(model));
        _drawCalls++;
        _triangles += piece.TriangleCount;
    }

    internal static RlColor ToRl(GameColor c) => new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _batcher.Dispose();
        _cache.Dispose();
        _material.Shader = default;
        _shader.Dispose();
        _skyShader.Dispose();
        _flatShader?.Dispose();
        _scaledView.Dispose();
    }

    /// <summary>The two OpenGL calls the window library does not offer: clearing depth alone, and flushing.</summary>
    private static class Gl
    {
        private static readonly nint Library = LoadLibrary();
        private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");
        private static readonly delegate* unmanaged<void> FlushCall = (delegate* unmanaged<void>)Export("glFlush");
        private const uint DepthBufferBit = 0x100;

        private static nint LoadLibrary()
        {
            var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            return NativeLibrary.TryLoad(name, out var lib) ? lib : 0;
        }

        private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : 0;

        public static void Flush()
        {
            if (FlushCall != null) FlushCall();
        }

        public static void ClearDepth()
        {
            Rlgl.DrawRenderBatchActive();
            if (Clear != null) Clear(DepthBufferBit);
        }
    }
}
