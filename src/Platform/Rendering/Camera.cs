using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// Looks along its object's forward and draws the scene over the whole screen. Several enabled
/// cameras draw in order of <see cref="Depth"/>, lowest first.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the camera the game looks through.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical opening angle, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>World units.</summary>
    public float NearClip { get; set; } = 0.1f;
    /// <summary>World units.</summary>
    public float FarClip { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Drawing order among cameras: higher draws later, on top.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// The camera the game looks through: the first enabled camera on an active object tagged
    /// "MainCamera", else the enabled camera with the highest depth, else null.
    /// </summary>
    public static Camera? GetMain(World world)
    {
        var cameras = RenderRegistry.Of(world).Cameras;
        Camera? best = null;
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.GameObject.CompareTag(MainCameraTag)) return c;
            if (best is null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    /// <summary>Enabled cameras in drawing order (by depth; equal depths keep their enabling order).</summary>
    public static List<Camera> InDrawOrder(World world)
    {
        var list = new List<Camera>();
        InDrawOrder(world, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the active cameras by depth; allocates nothing once the list has grown.</summary>
    public static void InDrawOrder(World world, List<Camera> into)
    {
        into.Clear();
        foreach (var c in RenderRegistry.Of(world).Cameras)
            if (c.IsActiveAndEnabled) into.Add(c);
        // A stable insertion sort, so equal depths keep their order (there are few cameras).
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            for (; j >= 0 && into[j].Depth > c.Depth; j--) into[j + 1] = into[j];
            into[j + 1] = c;
        }
    }

    public float Aspect => World.Screen.Height > 0 ? (float)World.Screen.Width / World.Screen.Height : 1f;

    /// <summary>World to camera space (+Z forward). Scale on the camera's object is ignored.</summary>
    public Matrix4x4 ViewMatrix => ClipSpace.View(Transform.Position, Transform.Rotation);

    /// <summary>Camera space to clip space in the world's handedness.</summary>
    public Matrix4x4 ProjectionMatrix => ClipSpace.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    public Frustum GetFrustum() => Frustum.FromViewProjection(ViewProjection);

    /// <summary>
    /// Where a world point appears: x and y in pixels from the screen's bottom-left corner, z its
    /// distance in front of the camera in world units (zero or less: level with or behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        var depth = Vector3.Transform(world, ViewMatrix).Z;
        var w = MathF.Abs(clip.W) < 1e-6f ? (clip.W < 0 ? -1e-6f : 1e-6f) : clip.W;
        var x = (clip.X / w + 1f) * 0.5f * World.Screen.Width;
        var y = (clip.Y / w + 1f) * 0.5f * World.Screen.Height;
        return new Vector3(x, y, depth);
    }

    /// <summary>A ray from the camera through a screen point (pixels from the bottom-left): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var ndcX = screen.X / Math.Max(1, World.Screen.Width) * 2f - 1f;
        var ndcY = screen.Y / Math.Max(1, World.Screen.Height) * 2f - 1f;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position + dir * NearClip, dir);
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
