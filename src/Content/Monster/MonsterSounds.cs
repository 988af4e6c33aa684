using Wobblepot.Platform.Audio;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster's sounds, synthesised: heavy bare footfalls and a low, uneven drone that loops
/// without a seam. Deterministic from the seed.
/// </summary>
public static class MonsterSounds
{
    public const int SampleRate = 22050;
    /// <summary>Length of the drone loop, seconds. Every partial fits it a whole number of times.</summary>
    public const float DroneSeconds = 6f;
    public const float FootstepSeconds = 0.32f;

    /// <summary>A low thud with a slap of noise on top, different for every <paramref name="variant"/>.</summary>
    public static AudioClip Footstep(int variant, int seed = 7)
    {
        var n = (int)(FootstepSeconds * SampleRate);
        var samples = new float[n];
        var rng = new Random(seed * 31 + variant);
        var thud = 52f + 9f * variant;
        float low = 0f, lower = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            // The body of the step: a falling sine, gone in a quarter of a second.
            var body = MathF.Sin(MathF.Tau * thud * t * (1f - 0.35f * t)) * MathF.Exp(-t * 16f);
            // The slap of a bare sole: noise through two one-pole low-passes, sharper and shorter.
            var noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.35f;
            lower += (low - lower) * 0.35f;
            var slap = lower * MathF.Exp(-t * 40f) * 1.6f;
            // A short grit of dirt shifting under the weight.
            var grit = (float)(rng.NextDouble() * 2 - 1) * 0.08f * MathF.Exp(-MathF.Abs(t - 0.06f) * 60f);
            var attack = MathF.Min(1f, t * SampleRate / 40f);
            samples[i] = Math.Clamp((0.85f * body + slap + grit) * attack, -1f, 1f);
        }
        return new AudioClip($"Monster footstep {variant}", SampleRate, 1, samples);
    }

    /// <summary>The creature's presence: a throaty hum with beating partials and slow breathing swells.</summary>
    public static AudioClip Drone(int seed = 11)
    {
        var n = (int)(DroneSeconds * SampleRate);
        var samples = new float[n];
        var rng = new Random(seed);
        // Cycles per loop, so every partial (and every swell) ends where it began.
        int[] cycles = { 246, 252, 372, 498, 741 };
        float[] gains = { 0.42f, 0.34f, 0.2f, 0.12f, 0.05f };
        var phases = cycles.Select(_ => (float)(rng.NextDouble() * MathF.Tau)).ToArray();
        // Noise shaped like breath, made periodic by cross-fading its two halves.
        var breath = new float[n];
        float lp = 0f;
        for (var i = 0; i < n; i++)
        {
            lp += ((float)(rng.NextDouble() * 2 - 1) - lp) * 0.06f;
            breath[i] = lp;
        }
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n; // 0..1 through the loop
            var s = 0f;
            for (var p = 0; p < cycles.Length; p++) s += gains[p] * MathF.Sin(MathF.Tau * cycles[p] * u + phases[p]);
            // Three slow swells per loop, one of them deeper, like laboured breathing.
            var swell = 0.65f + 0.25f * MathF.Sin(MathF.Tau * 3f * u) + 0.1f * MathF.Sin(MathF.Tau * u + 1f);
            var j = (i + n / 2) % n;
            var w = 0.5f - 0.5f * MathF.Cos(MathF.Tau * u);
            var b = breath[i] * w + breath[j] * (1f - w);
            samples[i] = Math.Clamp((s * swell + b * 2.2f * swell) * 0.7f, -1f, 1f);
        }
        return new AudioClip("Monster drone", SampleRate, 1, samples);
    }
}
