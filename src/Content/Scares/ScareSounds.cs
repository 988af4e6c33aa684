using Wobblepot.Platform.Audio;

namespace Wobblepot.Content.Scares;

/// <summary>
/// The scare sounds, synthesised and deterministic from their seeds: screams (a pitch-bent,
/// wavering cry over a burst of breathy noise and a low hit), the sting of a random scare, a
/// creaking door and a shriek far off in the fog.
/// </summary>
public static class ScareSounds
{
    public const int SampleRate = 22050;
    public const float ScreamSeconds = 1.8f;
    public const float StingSeconds = 0.6f;
    public const float CreakSeconds = 2.4f;
    public const float ShriekSeconds = 3f;

    /// <summary>
    /// A scream: a cry that leaps up, wavers and sags, its harmonics roughened, over breathy noise
    /// and a low hit at its start. Each <paramref name="variant"/> pitches and shapes it differently.
    /// </summary>
    public static AudioClip Scream(int variant, int seed = 3)
    {
        var n = (int)(ScreamSeconds * SampleRate);
        var samples = new float[n];
        var rng = new Random(seed * 97 + variant);
        var basePitch = 520f + 90f * (variant % 4) + (float)rng.NextDouble() * 40f;
        var leap = 1.7f + 0.25f * (float)rng.NextDouble();
        var vibratoRate = 6.5f + (float)rng.NextDouble() * 3f;
        var phase = 0f;
        float band = 0f, bandLow = 0f, thudPhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / ScreamSeconds;
            // The pitch jumps up in the first tenth of a second, holds, then sags as the breath runs out.
            var rise = 1f + (leap - 1f) * (1f - MathF.Exp(-t * 28f));
            var sag = 1f - 0.35f * u * u;
            var vibrato = 1f + 0.035f * MathF.Sin(MathF.Tau * vibratoRate * t) * MathF.Min(1f, t * 4f);
            var wobble = 1f + 0.012f * (float)(rng.NextDouble() * 2 - 1);
            var pitch = basePitch * rise * sag * vibrato * wobble;
            phase += MathF.Tau * pitch / SampleRate;
            // A rough cry: odd and even harmonics, the upper ones strong, as a strained throat makes them.
            var cry = MathF.Sin(phase) + 0.6f * MathF.Sin(2f * phase + 0.3f) + 0.45f * MathF.Sin(3f * phase)
                      + 0.3f * MathF.Sin(4f * phase + 1f) + 0.2f * MathF.Sin(5f * phase);
            cry = MathF.Tanh(cry * 1.4f);
            // Breath: noise kept to a band by two one-pole filters.
            var noise = (float)(rng.NextDouble() * 2 - 1);
            band += (noise - band) * 0.5f;
            bandLow += (band - bandLow) * 0.08f;
            var breath = (band - bandLow) * 0.9f;
            // A low hit at the start, so the scream lands with a jolt.
            thudPhase += MathF.Tau * (70f - 30f * MathF.Min(1f, t * 5f)) / SampleRate;
            var thud = MathF.Sin(thudPhase) * MathF.Exp(-t * 9f);
            var attack = MathF.Min(1f, t * 60f);
            var release = MathF.Min(1f, (ScreamSeconds - t) * 4f);
            var body = (0.6f * cry + 0.35f * breath) * attack * release * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 2.3f * t));
            samples[i] = Math.Clamp(body + 0.7f * thud, -1f, 1f);
        }
        return new AudioClip($"Scream {variant}", SampleRate, 1, samples);
    }

    /// <summary>
    /// The random scare's sting: loud from its very first sample (only a short burst of it is
    /// played), a clash of close high tones over a hiss and a low drop.
    /// </summary>
    public static AudioClip Sting(int seed = 5)
    {
        var n = (int)(StingSeconds * SampleRate);
        var samples = new float[n];
        var rng = new Random(seed);
        float[] tones = { 1180f, 1243f, 1661f, 1759f, 392f };
        var phases = new float[tones.Length];
        float hiss = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var s = 0f;
            for (var k = 0; k < tones.Length; k++)
            {
                // Each tone bends down a little, which makes the clash grind.
                phases[k] += MathF.Tau * tones[k] * (1f - 0.08f * t) / SampleRate;
                s += MathF.Sin(phases[k]) * (k == tones.Length - 1 ? 0.5f : 0.3f);
            }
            var noise = (float)(rng.NextDouble() * 2 - 1);
            hiss += (noise - hiss) * 0.7f;
            var attack = MathF.Min(1f, t * SampleRate / 30f);
            var fade = MathF.Exp(-t * 3f);
            samples[i] = Math.Clamp(MathF.Tanh((s + 0.5f * hiss) * 1.8f) * attack * fade * 0.95f, -1f, 1f);
        }
        return new AudioClip("Scare sting", SampleRate, 1, samples);
    }

    /// <summary>
    /// A door swinging slowly on a dry hinge: stick-slip clicks whose rate rises and falls,
    /// ringing two wooden resonances, and a knock as it stops.
    /// </summary>
    public static AudioClip CreakingDoor(int seed = 9)
    {
        var n = (int)(CreakSeconds * SampleRate);
        var samples = new float[n];
        var rng = new Random(seed);
        var next = 0f;
        // Two resonators (frequency in Hz, decay per sample) for the wood of the door.
        var r1 = new Resonator(620f, 0.994f);
        var r2 = new Resonator(1330f, 0.99f);
        var r3 = new Resonator(180f, 0.997f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / CreakSeconds;
            // Clicks per second: slow at first, quicker in the middle of the swing, slow again.
            var rate = 35f + 110f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            var impulse = 0f;
            if (t >= next && u < 0.86f)
            {
                impulse = 0.6f + 0.4f * (float)rng.NextDouble();
                next = t + 1f / rate * (0.85f + 0.3f * (float)rng.NextDouble());
            }
            // The knock of the door against its frame.
            var knock = u is > 0.9f and < 0.905f ? 1f : 0f;
            var s = r1.Step(impulse) * 0.5f + r2.Step(impulse) * 0.35f + r3.Step(knock * 3f + impulse * 0.2f) * 0.8f;
            samples[i] = Math.Clamp(MathF.Tanh(s * 2f) * 0.8f, -1f, 1f);
        }
        return new AudioClip("Creaking door", SampleRate, 1, samples);
    }

    /// <summary>
    /// A shriek far off in the fog: a thin rising and falling cry, dulled by distance and smeared
    /// by its own echoes off the trees.
    /// </summary>
    public static AudioClip DistantShriek(int seed = 13)
    {
        var n = (int)(ShriekSeconds * SampleRate);
        var dry = new float[n];
        var rng = new Random(seed);
        var phase = 0f;
        var lowpass = 0f;
        const float cry = 1.4f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var s = 0f;
            if (t < cry)
            {
                var u = t / cry;
                var pitch = 900f + 700f * MathF.Sin(MathF.PI * u) * (1f + 0.05f * MathF.Sin(MathF.Tau * 9f * t));
                phase += MathF.Tau * pitch / SampleRate;
                var env = MathF.Sin(MathF.PI * u);
                s = (MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.15f * (float)(rng.NextDouble() * 2 - 1)) * env;
            }
            // Distance takes the edge off.
            lowpass += (s - lowpass) * 0.18f;
            dry[i] = lowpass;
        }
        // Echoes off the treeline: a few late, quieter copies.
        var samples = new float[n];
        (float Delay, float Gain)[] echoes = { (0f, 1f), (0.19f, 0.45f), (0.37f, 0.3f), (0.61f, 0.2f), (0.93f, 0.12f) };
        for (var i = 0; i < n; i++)
        {
            var s = 0f;
            foreach (var (delay, gain) in echoes)
            {
                var j = i - (int)(delay * SampleRate);
                if (j >= 0) s += dry[j] * gain;
            }
            samples[i] = Math.Clamp(s * 0.7f, -1f, 1f);
        }
        return new AudioClip("Distant shriek", SampleRate, 1, samples);
    }

    /// <summary>A damped two-pole resonance, rung by what is fed in.</summary>
    private sealed class Resonator(float frequency, float decay)
    {
        private readonly float _a1 = 2f * decay * MathF.Cos(MathF.Tau * frequency / SampleRate);
        private readonly float _a2 = -decay * decay;
        private float _y1, _y2;

        public float Step(float input)
        {
            var y = input + _a1 * _y1 + _a2 * _y2;
            _y2 = _y1;
            _y1 = y;
            return y * (1f - decay) * 4f;
        }
    }
}
