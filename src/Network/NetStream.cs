namespace Wobblepot.Network;

/// <summary>
/// A networked object's serialised stream for one update. The owner writes values in a fixed
/// order; the other clients read them back in that order. Reading is type-checked: a value of
/// another type than asked for ends the reading of this update, so every later read fails too
/// (the values already read stay wherever the reader put them).
/// </summary>
public sealed class NetStream
{
    private readonly List<object?> _values;
    private int _next;

    private NetStream(bool writing, List<object?> values)
    {
        IsWriting = writing;
        _values = values;
    }

    /// <summary>An empty stream for the owner to write.</summary>
    public static NetStream ForWriting() => new(true, new List<object?>());
    /// <summary>A received update for a remote copy to read.</summary>
    public static NetStream ForReading(IReadOnlyList<object?> values) => new(false, new List<object?>(values));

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
        _values.Add(NetValues.Copy(value));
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
        return _values[_next++];
    }

    /// <summary>
    /// Reads the next value as a <typeparamref name="T"/>. A value of another kind (or none left)
    /// gives false and ends this update's reading.
    /// </summary>
    public bool TryReceive<T>(out T value)
    {
        if (IsWriting) throw new InvalidOperationException("This stream is being written, not read.");
        if (!IsEnded && _next < _values.Count && _values[_next] is T typed)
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
    public object?[] ToArray() => _values.ToArray();
}
