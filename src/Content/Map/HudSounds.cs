using Wobblepot.Platform.Audio;

namespace Wobblepot.Content.Map;

/// <summary>The HUD's own sounds, synthesised and the same on every run.</summary>
public static class HudSounds
{
    public const int SampleRate = 22050;
    public const float ChimeSeconds = 0.5f;

    /// <summary>A soft, slightly sour two-note chime: a pickup, not a reward.</summary>
    public static AudioClip PickupChime()
    {
        var n = (int)(ChimeSeconds * SampleRate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var first = MathF.Sin(MathF.Tau * 660f * t) * MathF.Exp(-t * 9f);
            var second = t < 0.07f ? 0f : MathF.Sin(MathF.Tau * 932f * (t - 0.07f)) * MathF.Exp(-(t - 0.07f) * 7f);
            var shimmer = MathF.Sin(MathF.Tau * 1864f * t) * MathF.Exp(-t * 20f) * 0.2f;
            var attack = MathF.Min(1f, t / 0.004f);
            samples[i] = 0.45f * attack * (0.6f * first + 0.5f * second + shimmer);
        }
        return new AudioClip("Pickup chime", SampleRate, 1, samples);
    }
}
