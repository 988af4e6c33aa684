using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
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
    private readonly LitShader _shader;
    private RlMaterial _material;
    private readonly GameMesh _skyMesh = MeshFactory.Sphere(1f, 32, 16);
    private (GameColor Top, GameColor Horizon, GameColor Bottom, bool Fog, GameColor FogColor) _skyKey;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<Light> _lights = new();
    private Scene? _lastScene;
    private int _frame;
    private int _drawCalls, _triangles, _culled;
    private bool _disposed;

    public RaylibRenderer(DesktopWindow window, IOverlayDrawer? overlay = null)
    {
        _window = window;
        Overlay = overlay;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _skyMesh.Name = "Sky";
    }

    /// <summary>Draws after the 3D pass each frame (the GUI); null draws no overlay.</summary>
    public IOverlayDrawer? Overlay { get; set; }

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrame { get; private set; } = new();

    private readonly record struct DrawItem(RlMesh Piece, GameMaterial Material, Matrix4x4 Model, float DistanceSquared);

    internal static readonly string Exp = Environment.GetEnvironmentVariable("WP_EXP") ?? "";
    public void Render(World world)
    {
        _frame++;
        _window.BeginFrame(world);
        Raylib.BeginDrawing();
        _drawCalls = _triangles = _culled = 0;

        var cameras = Camera.InDrawOrder(world);
        if (cameras.Count == 0) Raylib.ClearBackground(RlColor.Black);
        foreach (var camera in cameras) DrawCamera(world, camera);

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
            Lights = _lights.Count, MeshesOnGpu = _cache.MeshCount, TexturesOnGpu = _cache.TextureCount,
        };
        ReleaseUnused(world);
    }

    private void ReleaseUnused(World world)
    {
        var scene = world.Scenes.ActiveScene;
        if (scene != _lastScene)
        {
            // A new scene was drawn this frame: whatever it did not draw belonged to the old one.
            _lastScene = scene;
            _cache.DropUnused(_frame);
        }
        else if (_frame % 60 == 0)
        {
            _cache.DropUnused(_frame - GpuCache.UnusedFramesBeforeDrop);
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

        Clear(camera, settings, eye);
        _lastMaterial = null; // the sky changed the surface settings

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var frustum = camera.GetFrustum();
        var reach = Culling.ViewDistance(camera.FarClip, settings);
        ChooseLights(world, frustum, eye, reach);
        _shader.SetScene(settings, SunOf(world, settings), _lights, eye);

        CollectItems(world, frustum, eye, reach);
        _opaque.Sort((a, b) => ReferenceEquals(a.Material, b.Material) ? a.DistanceSquared.CompareTo(b.DistanceSquared) : a.Material.GetHashCode().CompareTo(b.Material.GetHashCode()));
        _transparent.Sort((a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        if (!Exp.Contains("noopaque")) foreach (var item in _opaque) Draw(item, world);
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) Draw(item, world);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
    }

    private void Clear(Camera camera, RenderSettings settings, Vector3 eye)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox when settings.Skybox is SkyMaterial sky:
                Raylib.ClearBackground(ToRl(sky.Horizon));
                if (!Exp.Contains("nosky")) DrawSky(sky, settings, eye, camera.FarClip);
                break;
            case CameraClearFlags.Skybox when settings.Skybox is { } plain:
                Raylib.ClearBackground(ToRl(plain.Color));
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Gl.ClearDepth();
                break;
            case CameraClearFlags.Nothing:
                break;
        }
    }

    /// <summary>A big sphere round the eye painted with the gradient; with fog the horizon melts into the fog colour.</summary>
    private void DrawSky(SkyMaterial sky, RenderSettings settings, Vector3 eye, float far)
    {
        var key = (sky.Top, sky.Horizon, sky.Bottom, settings.Fog, settings.FogColor);
        if (key != _skyKey || _skyMesh.Colors is null)
        {
            _skyKey = key;
            var colors = new GameColor[_skyMesh.VertexCount];
            for (var i = 0; i < colors.Length; i++)
            {
                var y = _skyMesh.Vertices[i].Y;
                var c = sky.Sample(y);
                if (settings.Fog) c = GameColor.Lerp(settings.FogColor, c, Math.Clamp(y / 0.35f, 0f, 1f));
                colors[i] = c;
            }
            _skyMesh.Colors = colors;
        }
        var pieces = _cache.Get(_skyMesh, _frame)[0];
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _shader.SetFog(false, 0f, default);
        _shader.SetSurface(lit: false, GameColor.Black, Vector2.One, Vector2.Zero);
        SetMaterialMap(Rlgl.GetTextureIdDefault(), GameColor.White);
        var model = Matrix4x4.CreateScale(far * 0.9f) * Matrix4x4.CreateTranslation(eye);
        foreach (var p in pieces) DrawPiece(p.Mesh, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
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
        // The nearest lights matter most; the shader takes a few.
        _lights.Sort((a, b) => Vector3.DistanceSquared(a.Position, eye).CompareTo(Vector3.DistanceSquared(b.Position, eye)));
        if (_lights.Count > LitShaderSource.MaxLights) _lights.RemoveRange(LitShaderSource.MaxLights, _lights.Count - LitShaderSource.MaxLights);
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
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            var bounds = r.WorldBounds;
            if (!Culling.IsVisible(frustum, bounds, eye, reach))
            {
                _culled++;
                continue;
            }
            var perSub = _cache.Get(mesh, _frame);
            var model = r.Transform.LocalToWorld;
            var d2 = Vector3.DistanceSquared(bounds.Center, eye);
            for (var s = 0; s < perSub.Length; s++)
            {
                if (r.MaterialFor(s) is not { } material) continue;
                var list = material.Transparent ? _transparent : _opaque;
                var pieces = perSub[s];
                foreach (var piece in pieces)
                {
                    // A big mesh's patches are culled one by one.
                    if (pieces.Length > 1 && !Culling.IsVisible(frustum, piece.LocalBounds.Transform(model), eye, reach))
                    {
                        _culled++;
                        continue;
                    }
                    list.Add(new DrawItem(piece.Mesh, material, model, d2));
                }
            }
        }
    }

    private GameMaterial? _lastMaterial;

    private void Draw(in DrawItem item, World world)
    {
        var m = item.Material;
        if (!ReferenceEquals(m, _lastMaterial))
        {
            _lastMaterial = m;
            _shader.SetSurface(m.Lit, m.Emission, m.TextureScale, m.TextureOffset);
        }
        var texId = m.Texture is { } t ? _cache.Get(t, _frame).Id : Rlgl.GetTextureIdDefault();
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

    internal static RlColor ToRl(GameColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cache.Dispose();
        _material.Shader = default;
        _shader.Dispose();
    }

    /// <summary>The one OpenGL call the window library does not offer: clearing depth alone.</summary>
    private static class Gl
    {
        private static readonly delegate* unmanaged<uint, void> Clear = Load();
        private const uint DepthBufferBit = 0x100;

        private static delegate* unmanaged<uint, void> Load()
        {
            var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
            return null;
        }

        public static void ClearDepth()
        {
            Rlgl.DrawRenderBatchActive();
            if (Clear != null) Clear(DepthBufferBit);
        }
    }
}
