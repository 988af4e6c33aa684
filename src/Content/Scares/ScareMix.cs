using Wobblepot.Platform.Audio;

namespace Wobblepot.Content.Scares;

/// <summary>Puts synthesised clips together.</summary>
public static class ScareMix
{
    /// <summary>
    /// <paramref name="under"/> with <paramref name="over"/> starting <paramref name="offset"/> seconds
    /// in; both mono at one sample rate. The mix is as long as the later of the two ends.
    /// </summary>
    public static AudioClip Layer(AudioClip under, AudioClip over, float offset, string name)
    {
        if (under.Channels != 1 || over.Channels != 1 || under.SampleRate != over.SampleRate)
            throw new ArgumentException("Only mono clips at one sample rate are layered.");
        var start = (int)(offset * under.SampleRate);
        var length = Math.Max(under.Samples.Length, start + over.Samples.Length);
        var samples = new float[length];
        for (var i = 0; i < under.Samples.Length; i++) samples[i] = under.Samples[i];
        for (var i = 0; i < over.Samples.Length; i++)
            samples[start + i] = Math.Clamp(samples[start + i] + over.Samples[i], -1f, 1f);
        return new AudioClip(name, under.SampleRate, 1, samples);
    }
}
