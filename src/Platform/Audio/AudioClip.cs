namespace Wobblepot.Platform.Audio;

/// <summary>A sound as PCM samples: floats in -1..1, channels interleaved (left, right, left, ...).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>1 mono, 2 stereo.</summary>
    public int Channels { get; }
    /// <summary>The samples, channels interleaved.</summary>
    public float[] Samples { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;
    /// <summary>Duration, seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>A mono clip of silence lasting <paramref name="seconds"/>.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 8000) =>
        new(name, sampleRate, 1, new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))]);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
