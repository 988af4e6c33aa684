using System.Numerics;

namespace Wobblepot.Network;

/// <summary>
/// One value in a serialised stream. The kinds avatars and monsters write at every update
/// (positions, rotations, flags and small numbers) are held as they are, so writing them boxes
/// nothing; anything else, and every received value, is held as the object it is.
/// </summary>
internal readonly struct StreamValue
{
    private enum Kind : byte { Object, Bool, Int, Float, Vector3, Quaternion }

    // A float in X, a Vector3 in X, Y, Z; an int (or a bool as 0 or 1) in _integer.
    private readonly Quaternion _vector;
    private readonly int _integer;
    private readonly object? _object;
    private readonly Kind _kind;

    private StreamValue(Kind kind, Quaternion vector = default, int integer = 0, object? value = null)
    {
        _kind = kind;
        _vector = vector;
        _integer = integer;
        _object = value;
    }

    public static StreamValue Of(object? value) => new(Kind.Object, value: value);
    public static StreamValue Of(bool value) => new(Kind.Bool, integer: value ? 1 : 0);
    public static StreamValue Of(int value) => new(Kind.Int, integer: value);
    public static StreamValue Of(float value) => new(Kind.Float, new Quaternion(value, 0f, 0f, 0f));
    public static StreamValue Of(Vector3 value) => new(Kind.Vector3, new Quaternion(value, 0f));
    public static StreamValue Of(Quaternion value) => new(Kind.Quaternion, value);

    /// <summary>The value as an object: boxed here for the kinds held as they are.</summary>
    public object? ToObject() => _kind switch
    {
        Kind.Bool => _integer != 0,
        Kind.Int => _integer,
        Kind.Float => _vector.X,
        Kind.Vector3 => new Vector3(_vector.X, _vector.Y, _vector.Z),
        Kind.Quaternion => _vector,
        _ => _object,
    };
}
