using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// A light on its object: it shines along the object's forward (directional, spot) or from its
/// position (spot, point). Switched on and off with <see cref="Component.Enabled"/> or by
/// (de)activating the object.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    /// <summary>Brightness multiplier on <see cref="Color"/>.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>World units; spot and point lights fade to nothing at this distance.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full opening angle of a spot light's cone, degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    public bool IsOn => IsActiveAndEnabled && Intensity > 0f;
    public Vector3 Position => Transform.Position;
    /// <summary>Unit direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
