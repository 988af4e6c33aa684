using Wobblepot.Platform.Audio;

namespace Wobblepot.Content.Avatar;

/// <summary>The avatar's sounds, synthesised; the same every run.</summary>
public static class AvatarSounds
{
    public const int SampleRate = 22050;
    /// <summary>Seconds of the footstep loop: two steps, left and right.</summary>
    public const float FootstepLoopSeconds = 0.5f;

    /// <summary>
    /// Two footfalls on soft ground, looped while the avatar walks (its pitch speeds it up in run
    /// mode): each a dull thump under a short crunch of filtered noise, the second a little
    /// lighter, so the loop does not sound like one step repeated.
    /// </summary>
    public static AudioClip FootstepLoop(int seed = 31)
    {
        var random = new Random(seed);
        var samples = new float[(int)(SampleRate * FootstepLoopSeconds)];
        Step(samples, 0f, 0.55f, random);
        Step(samples, FootstepLoopSeconds * 0.5f, 0.42f, random);
        return new AudioClip("Avatar/Footsteps", SampleRate, 1, samples);
    }

    private static void Step(float[] samples, float start, float gain, Random random)
    {
        var first = (int)(start * SampleRate);
        var length = (int)(0.16f * SampleRate);
        var low = 0f;
        var lower = 0f;
        for (var i = 0; i < length && first + i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var attack = MathF.Min(1f, t / 0.004f);
            // The heel's thump: a low tone that sinks and dies within a few hundredths of a second.
            var thump = MathF.Sin(MathF.Tau * (85f - 120f * t) * t) * MathF.Exp(-t / 0.035f);
            // The crunch: noise through two gentle low-pass stages, a little longer than the thump.
            var noise = (float)(random.NextDouble() * 2.0 - 1.0);
            low += (noise - low) * 0.35f;
            lower += (low - lower) * 0.5f;
            var crunch = lower * MathF.Exp(-t / 0.05f) * 1.6f;
            samples[first + i] += gain * attack * (0.8f * thump + crunch);
        }
    }
}
