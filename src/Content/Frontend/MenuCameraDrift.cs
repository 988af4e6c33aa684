using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Content.Frontend;

/// <summary>Turns the menu's camera slowly from side to side, so the still farm feels watched.</summary>
public sealed class MenuCameraDrift : Component
{
    /// <summary>Degrees either side of straight ahead.</summary>
    public float swing = 4f;
    /// <summary>Seconds for one swing there and back.</summary>
    public float period = 40f;

    private float _pitch;
    private float _yaw;

    protected override void Start()
    {
        var euler = Transform.EulerAngles;
        _pitch = euler.X;
        _yaw = euler.Y;
    }

    protected override void Update()
    {
        var t = World.Time.Time;
        Transform.Rotation = Mathx.Euler(_pitch, _yaw + swing * MathF.Sin(t * MathF.Tau / period), 0f);
    }
}
