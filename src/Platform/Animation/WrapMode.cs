namespace Wobblepot.Platform.Animation;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once, holds its last pose and stops playing.</summary>
    Once,
    /// <summary>Starts over from the beginning, for ever.</summary>
    Loop,
    /// <summary>Holds its last pose and goes on counting as playing.</summary>
    ClampForever,
}
