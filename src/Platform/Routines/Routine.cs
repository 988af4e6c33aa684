using System.Collections;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Routines;

/// <summary>A running resumable routine: an iterator stack owned by one component.</summary>
public sealed class Routine : IAsyncOperation
{
    // The iterator running now; the ones it was nested in wait below it. Most routines nest
    // nothing, so the stack is made only when one does.
    internal IEnumerator? Top { get; private set; }
    private Stack<IEnumerator>? _outer;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    /// <summary>Runs <paramref name="nested"/> until it ends, then goes on with the iterator that yielded it.</summary>
    internal void Push(IEnumerator nested)
    {
        if (Top is not null) (_outer ??= new Stack<IEnumerator>()).Push(Top);
        Top = nested;
    }

    /// <summary>Drops the ended iterator on top; the one it was nested in (if any) goes on.</summary>
    internal void Pop() => Top = _outer is { Count: > 0 } ? _outer.Pop() : null;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;

    // What the routine waits for now.
    internal WaitKind Wait;
    internal double ResumeAt;
    internal IAsyncOperation? WaitingFor;
    internal int ReadyFrame;
}

internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Operation }
