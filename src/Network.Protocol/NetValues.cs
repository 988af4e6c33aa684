using System.Numerics;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// The kinds of value that may travel in remote-call arguments, serialised streams and player
/// properties. A transport must be able to write each of them.
/// </summary>
public static class NetValues
{
    private static readonly HashSet<Type> Supported = new()
    {
        typeof(bool), typeof(byte), typeof(short), typeof(int), typeof(long), typeof(float), typeof(double),
        typeof(string), typeof(Vector2), typeof(Vector3), typeof(Quaternion),
        typeof(byte[]), typeof(int[]), typeof(float[]), typeof(string[]),
    };

    public static bool IsSupported(object? value) => value is null || Supported.Contains(value.GetType());

    internal static void Check(object? value, string what)
    {
        if (!IsSupported(value))
            throw new ArgumentException($"A {value!.GetType().Name} cannot travel over the network ({what}).");
    }

    /// <summary>A copy that shares no mutable array with the original, so a sender changing its array later changes nothing received.</summary>
    internal static object? Copy(object? value) => value switch
    {
        byte[] a => a.Clone(),
        int[] a => a.Clone(),
        float[] a => a.Clone(),
        string[] a => a.Clone(),
        _ => value,
    };

    internal static object?[] CopyAll(IReadOnlyList<object?> values)
    {
        var copy = new object?[values.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = Copy(values[i]);
        return copy;
    }
}
