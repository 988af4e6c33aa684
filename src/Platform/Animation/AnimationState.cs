namespace Wobblepot.Platform.Animation;

/// <summary>The playing state of one clip on one animation player: its time, speed and blend weight.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Seconds into the clip, counted on the game clock; past the length for looping clips.</summary>
    public float Time { get; set; }
    /// <summary>Playback rate; 1 is as keyed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Blend weight 0..1 against other clips playing at once.</summary>
    public float Weight { get; set; } = 1f;
    /// <summary>Whether the clip is playing.</summary>
    public bool Enabled { get; set; }
    public WrapMode WrapMode { get; set; }
    /// <summary>Clip length, seconds.</summary>
    public float Length => Clip.Length;
    /// <summary>Time as a fraction of the length.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Frame in which the clip was (re)started: its clock starts with the next frame.</summary>
    internal int StartFrame = -1;
    internal float FadeTarget = 1f;
    /// <summary>Weight change per second while fading; 0 when not fading.</summary>
    internal float FadeRate;

    /// <summary>The clip time to sample: wrapped for a loop, held at the end otherwise.</summary>
    internal float SampleTime()
    {
        if (Length <= 0f) return 0f;
        if (WrapMode == WrapMode.Loop)
        {
            var t = Time % Length;
            return t < 0f ? t + Length : t;
        }
        return Math.Clamp(Time, 0f, Length);
    }
}
