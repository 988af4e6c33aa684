using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Player;

/// <summary>
/// Keeps this object's roll at minus another object's pitch, at a fixed offset from its parent.
/// On the avatar's neck bone it follows the camera holder, so the head tilts with the look.
/// </summary>
#pragma warning disable IDE1006 // the game's own name for it
public sealed class copyROT : Component
#pragma warning restore IDE1006
{
    /// <summary>Where the carrying object sits in its parent, in the parent's local units.</summary>
    public static readonly Vector3 Offset = new(-0.18f, 0f, 0f);

    /// <summary>Template: the object whose pitch is followed.</summary>
    public GameObject toCopy = null!;

    protected override void LateUpdate()
    {
        var x = toCopy.Transform.LocalEulerAngles.X;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, x - 2f * x);
        Transform.LocalPosition = Offset;
    }
}
