using System.Numerics;
using System.Runtime.CompilerServices;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network;

/// <summary>
/// A networked object's serialised stream for one update. The owner writes values in a fixed
/// order; the other clients read them back in that order. Reading is type-checked: a value of
/// another type than asked for ends the reading of this update, so every later read fails too
/// (the values already read stay wherever the reader put them).
/// </summary>
public sealed class NetStream
{
    private readonly List<StreamValue> _values;
    private int _next;

    private NetStream(bool writing, List<StreamValue> values)
    {
        IsWriting = writing;
        _values = values;
    }

    /// <summary>An empty stream for the owner to write.</summary>
    public static NetStream ForWriting() => new(true, new List<StreamValue>());

    /// <summary>A received update for a remote copy to read.</summary>
    public static NetStream ForReading(IReadOnlyList<object?> values)
    {
        var held = new List<StreamValue>(values.Count);
        for (var i = 0; i < values.Count; i++) held.Add(StreamValue.Of(values[i]));
        return new NetStream(false, held);
    }

    /// <summary>Empties a stream being written, to write it again.</summary>
    internal NetStream Restart()
    {
        if (!IsWriting) throw new InvalidOperationException("Only a stream being written starts again.");
        _values.Clear();
        return this;
    }

    public bool IsWriting { get; }
    public bool IsReading => !IsWriting;
    /// <summary>Values in the stream (written so far, or received).</summary>
    public int Count => _values.Count;
    /// <summary>Set once a read failed; nothing more is read from this update.</summary>
    public bool IsEnded { get; private set; }
    /// <summary>Values not read yet.</summary>
    public int Remaining => IsEnded ? 0 : _values.Count - _next;

    /// <summary>Appends a value (owner side). Only kinds listed in <see cref="NetValues"/> may be written.</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting) throw new InvalidOperationException("This stream is being read, not written.");
        NetValues.Check(value, "stream value");
        _values.Add(StreamValue.Of(NetValues.Copy(value)));
    }

    /// <summary>
    /// Appends a value (owner side) without boxing the kinds written at every update (bool, int,
    /// float, Vector3, Quaternion); any other kind is written as <see cref="SendNext(object?)"/>
    /// writes it. One generic method rather than an overload a kind, so a byte or a long keeps its
    /// own kind instead of being widened to an int or a float.
    /// </summary>
    public void SendNext<T>(T value)
    {
        if (!IsWriting) throw new InvalidOperationException("This stream is being read, not written.");
        // Each test is a constant for the value types, so the compiled method keeps just one branch.
        if (typeof(T) == typeof(bool)) _values.Add(StreamValue.Of(Unsafe.As<T, bool>(ref value)));
        else if (typeof(T) == typeof(int)) _values.Add(StreamValue.Of(Unsafe.As<T, int>(ref value)));
        else if (typeof(T) == typeof(float)) _values.Add(StreamValue.Of(Unsafe.As<T, float>(ref value)));
        else if (typeof(T) == typeof(Vector3)) _values.Add(StreamValue.Of(Unsafe.As<T, Vector3>(ref value)));
        else if (typeof(T) == typeof(Quaternion)) _values.Add(StreamValue.Of(Unsafe.As<T, Quaternion>(ref value)));
        else SendNext((object?)value);
    }

    /// <summary>The next value whatever its kind, or null when the update has no more values.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting) throw new InvalidOperationException("This stream is being written, not read.");
        if (IsEnded) return null;
        if (_next >= _values.Count)
        {
            IsEnded = true;
            return null;
        }
        return _values[_next++].ToObject();
    }

    /// <summary>
    /// Reads the next value as a <typeparamref name="T"/>. A value of another kind (or none left)
    /// gives false and ends this update's reading.
    /// </summary>
    public bool TryReceive<T>(out T value)
    {
        if (IsWriting) throw new InvalidOperationException("This stream is being written, not read.");
        // A stream being read holds its values as objects, so nothing is boxed here.
        if (!IsEnded && _next < _values.Count && _values[_next].ToObject() is T typed)
        {
            _next++;
            value = typed;
            return true;
        }
        IsEnded = true;
        value = default!;
        return false;
    }

    /// <summary>A copy of the values, in order.</summary>
    public object?[] ToArray()
    {
        var copy = new object?[_values.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = _values[i].ToObject();
        return copy;
    }
}
