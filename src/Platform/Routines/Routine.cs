using System.Collections;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Routines;

/// <summary>A running resumable routine: an iterator stack owned by one component.</summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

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
