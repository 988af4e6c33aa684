namespace Wobblepot.Platform.Routines;

/// <summary>Yielded by a routine: resume on the first frame where this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume after this frame's drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Something a routine can wait for, such as a background scene load or a download.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>From 0 to 1.</summary>
    float Progress { get; }
}
