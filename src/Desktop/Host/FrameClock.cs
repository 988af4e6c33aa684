using System.Diagnostics;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// How many seconds each frame advances the game: a fixed step, the step a replay recorded, or the
/// real time since the last frame began.
/// </summary>
public sealed class FrameClock
{
    private readonly float? _fixed;
    private readonly Func<int, float?>? _recorded;
    private readonly float _firstFrame;
    private readonly Stopwatch _watch = new();

    /// <param name="fixedDt">Seconds per frame, or null to measure.</param>
    /// <param name="recorded">Frame time a replay recorded for a frame number, when it has one.</param>
    /// <param name="targetFps">Frame rate the first measured frame assumes; 0 assumes 60.</param>
    public FrameClock(float? fixedDt, Func<int, float?>? recorded = null, int targetFps = 60)
    {
        _fixed = fixedDt;
        _recorded = recorded;
        _firstFrame = 1f / (targetFps > 0 ? targetFps : 60);
    }

    public bool IsFixed => _fixed is not null;

    /// <summary>Seconds for frame <paramref name="frame"/> (from 1).</summary>
    public float Next(int frame)
    {
        if (_fixed is { } dt) return dt;
        if (_recorded?.Invoke(frame) is { } recorded) return recorded;
        if (!_watch.IsRunning)
        {
            _watch.Start();
            return _firstFrame;
        }
        var seconds = (float)_watch.Elapsed.TotalSeconds;
        _watch.Restart();
        return seconds;
    }
}
