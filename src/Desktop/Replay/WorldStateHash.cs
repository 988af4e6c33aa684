using System.Numerics;
using System.Text;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Replay;

/// <summary>
/// A 64-bit fingerprint of what a world looks like right now: the clock, and every live object's
/// name, tag, active flag and world transform, in creation order. Two runs that agree on it frame
/// after frame did the same thing.
/// </summary>
public static class WorldStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        var h = Offset;
        h = Mix(h, world.Time.FrameCount);
        h = Mix(h, BitConverter.DoubleToInt64Bits(world.Time.TimeAsDouble));
        h = Mix(h, world.Objects.Count);
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed) continue;
            h = Mix(h, go.Name);
            h = Mix(h, go.Tag);
            h = Mix(h, go.ActiveSelf ? 1 : 0);
            var t = go.Transform;
            h = Mix(h, t.Position);
            var r = t.Rotation;
            h = Mix(h, new Vector3(r.X, r.Y, r.Z));
            h = Mix(h, BitConverter.SingleToInt32Bits(r.W));
            h = Mix(h, t.LocalScale);
        }
        return h;
    }

    private static ulong Mix(ulong h, long value)
    {
        for (var i = 0; i < 8; i++, value >>= 8) h = (h ^ (byte)value) * Prime;
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToInt32Bits(v.X)), BitConverter.SingleToInt32Bits(v.Y)), BitConverter.SingleToInt32Bits(v.Z));

    private static ulong Mix(ulong h, string s)
    {
        foreach (var b in Encoding.UTF8.GetBytes(s)) h = (h ^ b) * Prime;
        return (h ^ 0xff) * Prime;
    }
}
