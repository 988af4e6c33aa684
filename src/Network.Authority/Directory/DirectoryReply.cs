namespace Wobblepot.Network.Authority.Directory;

/// <summary>
/// The answer of a directory call that may travel to the shared store. The store's thread sets it
/// once; the node's own thread looks at <see cref="IsDone"/> at the edge of a frame and never waits.
/// </summary>
public sealed class DirectoryReply<T>
{
    private T? _value;
    private int _done;

    /// <summary>Whether the answer has come.</summary>
    public bool IsDone => Volatile.Read(ref _done) == 1;

    /// <summary>The answer; only once <see cref="IsDone"/>.</summary>
    public T Value => IsDone ? _value! : throw new InvalidOperationException("The directory has not answered yet.");

    /// <summary>Sets the answer; a second call is ignored.</summary>
    public void Complete(T value)
    {
        if (Volatile.Read(ref _done) == 1) return;
        _value = value;
        Volatile.Write(ref _done, 1);
    }

    /// <summary>An answer known at once.</summary>
    public static DirectoryReply<T> Done(T value)
    {
        var reply = new DirectoryReply<T>();
        reply.Complete(value);
        return reply;
    }
}
