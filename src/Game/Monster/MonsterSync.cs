using System.Numerics;
using Wobblepot.Network;

namespace Wobblepot.Game.Monster;

/// <summary>
/// Carries the monster's position and rotation from its owner to the other clients: the owner
/// writes them into the network view's stream, and every other copy glides towards the last
/// values it received. In offline play there is only the owner, and this does nothing.
/// Stream order: position (three floats), then rotation (a quaternion).
/// </summary>
public sealed class MonsterSync : NetBehaviour
{
    /// <summary>How quickly a remote copy closes the gap, per second (a fraction of the gap each frame scaled by the frame time).</summary>
    public float glide = 8f;
    /// <summary>A remote copy farther than this from the received position jumps there, world units.</summary>
    public float snapdistance = 10f;

    private Vector3 _correctPos;
    private Quaternion _correctRot = Quaternion.Identity;
    private bool _received;

    protected override void Update()
    {
        if (!_received || IsMine) return;
        var t = Math.Clamp(glide * World.Time.DeltaTime, 0f, 1f);
        var pos = Transform.Position;
        Transform.Position = Vector3.Distance(pos, _correctPos) > snapdistance ? _correctPos : Vector3.Lerp(pos, _correctPos, t);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _correctRot, t);
    }

    protected override void OnSerializeView(NetStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
            return;
        }
        if (!stream.TryReceive(out Vector3 p)) return;
        if (!stream.TryReceive(out Quaternion r)) return;
        if (!IsFinite(p) || !IsFinite(r)) return;
        _correctPos = p;
        _correctRot = Quaternion.Normalize(r);
        _received = true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;
}
