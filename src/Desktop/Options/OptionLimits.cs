using System.Globalization;
using Wobblepot.Platform.Timing;

namespace Wobblepot.Desktop.Options;

/// <summary>
/// The ranges a run's window size and frame time must keep, whether they come from the command
/// line or from a recording's first line, with the words that name them in messages.
/// </summary>
public static class OptionLimits
{
    public const int MinSide = 64;
    public const int MaxSide = 16384;

    /// <summary>The longest frame the game clock takes in one step; a longer fixed frame time could not be kept exactly.</summary>
    public const float MaxFrameTime = GameTime.DefaultMaxDeltaTime;

    /// <summary>The shortest fixed frame time: 10,000 frames a second. Below it the clock would hardly move (1e-45 passed as "above 0").</summary>
    public const float MinFrameTime = 0.0001f;

    public static readonly string SizeForm = $"WIDTHxHEIGHT, e.g. 1280x720 (each side {MinSide} to {MaxSide} pixels)";
    public static readonly string FrameTimeForm = $"seconds per frame of at least {MinFrameTime.ToString(CultureInfo.InvariantCulture)} and at most {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}, e.g. 0.016667";

    public static bool IsSide(int pixels) => pixels is >= MinSide and <= MaxSide;

    public static bool IsFrameTime(float seconds) => float.IsFinite(seconds) && seconds >= MinFrameTime && seconds <= MaxFrameTime;
}
