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

    public static readonly string SizeForm = $"WIDTHxHEIGHT, e.g. 1280x720 (each side {MinSide} to {MaxSide} pixels)";
    public static readonly string FrameTimeForm = $"seconds per frame above 0 and at most {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}, e.g. 0.016667";

    public static bool IsSide(int pixels) => pixels is >= MinSide and <= MaxSide;

    public static bool IsFrameTime(float seconds) => float.IsFinite(seconds) && seconds > 0f && seconds <= MaxFrameTime;
}
