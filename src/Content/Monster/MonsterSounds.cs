using Wobblepot.Platform.Audio;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster's sounds, synthesised: heavy bare footfalls, a low, uneven drone that loops
/// without a seam, and the shriek of its lunge. Deterministic from the seed.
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

    public const float ShriekSeconds = 1.3f;

    /// <summary>
    /// The lunge: a rasping shriek that tears upward in pitch, two voices a little out of tune
    /// grinding against each other, with breath noise through the throat and a hard edge of
    /// overdrive. Peaks below full scale.
    /// </summary>
    public static AudioClip Shriek(int seed = 23)
    {
        var n = (int)(ShriekSeconds * SampleRate);
        var samples = new float[n];
        var rng = new Random(seed);
        double p1 = 0, p2 = 0, p3 = 0;
        float band = 0f, bandLow = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / ShriekSeconds;
            // The pitch leaps up in the first tenth, wavers, then cracks and sags at the end.
            var glide = 520f + 780f * MathF.Min(1f, t / 0.12f) - 260f * MathF.Max(0f, u - 0.7f) / 0.3f;
            var waver = 1f + 0.035f * MathF.Sin(MathF.Tau * 9f * t) + 0.02f * MathF.Sin(MathF.Tau * 23f * t);
            var f = glide * waver;
            p1 += f / SampleRate;
            p2 += f * 1.013f / SampleRate;
            p3 += f * 0.5f / SampleRate;
            // Sawtooth-like voices: bright and harsh.
            float Saw(double p) => (float)(2.0 * (p - Math.Floor(p + 0.5)));
            var voice = 0.45f * Saw(p1) + 0.35f * Saw(p2) + 0.25f * MathF.Sin(MathF.Tau * (float)p3);
            // Breath forced through the throat: noise in a band that follows the pitch.
            var noise = (float)(rng.NextDouble() * 2 - 1);
            var k = Math.Clamp(f * 2.5f / SampleRate, 0.02f, 0.9f);
            band += (noise - band) * k;
            bandLow += (band - bandLow) * k * 0.5f;
            var breath = (band - bandLow) * 1.6f;
            var attack = MathF.Min(1f, t / 0.015f);
            var release = MathF.Min(1f, (ShriekSeconds - t) / 0.25f);
            var body = (voice + breath) * attack * release * (0.85f + 0.15f * MathF.Sin(MathF.Tau * 5f * t));
            // Overdrive, then a ceiling well under full scale.
            samples[i] = 0.8f * MathF.Tanh(body * 2.2f);
        }
        return new AudioClip("Monster shriek", SampleRate, 1, samples);
    }

    public const float HowlSeconds = 2.6f;

    /// <summary>
    /// The call it gives as it leaves its den: a long, hoarse howl that swells up from a groan,
    /// holds with a slow wobble and falls away, a rough undertone under it. Peaks below full scale.
    /// </summary>
    public static AudioClip Howl(int seed = 41)
    {
        var n = (int)(HowlSeconds * SampleRate);
        var samples = new float[n];
        var rng = new Random(seed);
        double p1 = 0, p2 = 0;
        float rasp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / HowlSeconds;
            // Up from a groan in the first third, a held wail, a sag at the end.
            var pitch = 140f + 260f * MathF.Min(1f, u / 0.3f) - 120f * MathF.Max(0f, u - 0.7f) / 0.3f;
            pitch *= 1f + 0.03f * MathF.Sin(MathF.Tau * 4.5f * t);
            p1 += pitch / SampleRate;
            p2 += pitch * 0.5f * 1.01f / SampleRate;
            var voice = 0.6f * MathF.Sin(MathF.Tau * (float)p1) + 0.25f * MathF.Sin(MathF.Tau * 2f * (float)p1) + 0.35f * MathF.Sin(MathF.Tau * (float)p2);
            var noise = (float)(rng.NextDouble() * 2 - 1);
            rasp += (noise - rasp) * 0.2f;
            var envelope = MathF.Min(1f, t / 0.35f) * MathF.Min(1f, (HowlSeconds - t) / 0.6f);
            samples[i] = 0.75f * MathF.Tanh((voice + rasp * 0.5f * MathF.Abs(voice)) * 1.6f) * envelope;
        }
        return new AudioClip("Monster howl", SampleRate, 1, samples);
    }
}
