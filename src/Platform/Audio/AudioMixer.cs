namespace Wobblepot.Platform.Audio;

/// <summary>
/// Mixes the audio model's voices in software into interleaved stereo floats, the way a device
/// plays them: each playback starts where the model says it is and then streams on by itself at
/// its pitch, looping or running out; gain and pan glide across a block so changes never click.
/// Fed one frame of game time per call, it is exact and repeatable with a fixed frame time.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Stereo output rate, sample frames per second.</summary>
    public int SampleRate { get; }

    private readonly Dictionary<long, Playback> _playing = new();
    private readonly HashSet<long> _seen = new();
    private double _owed;

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        SampleRate = sampleRate;
    }

    private sealed class Playback
    {
        public required AudioClip Clip;
        /// <summary>Where in the clip the next output sample reads, in clip sample frames.</summary>
        public double Cursor;
        public float Left, Right;
        public bool Started;
    }

    /// <summary>
    /// Mixes <paramref name="seconds"/> of output for <paramref name="voices"/> (what sounds at the
    /// end of this frame) and appends it, left and right interleaved, to <paramref name="output"/>.
    /// Returns the sample frames added. Voices missing from the list stop.
    /// </summary>
    public int Mix(IReadOnlyList<AudioVoice> voices, double seconds, List<float> output)
    {
        // Whole sample frames only; the remainder is carried into the next call.
        _owed += Math.Max(0d, seconds) * SampleRate;
        var frames = (int)Math.Floor(_owed + 1e-9);
        _owed -= frames;
        var start = output.Count;
        for (var i = 0; i < frames * 2; i++) output.Add(0f);

        _seen.Clear();
        foreach (var v in voices)
        {
            if (v.Clip.Frames == 0 || v.Clip.Channels > 2) continue;
            _seen.Add(v.Id);
            if (!_playing.TryGetValue(v.Id, out var p))
            {
                p = new Playback { Clip = v.Clip, Cursor = Math.Clamp(v.Position * (double)v.Clip.SampleRate, 0d, v.Clip.Frames) };
                _playing[v.Id] = p;
            }
            // As the device does: a value that is not a number is silenced or centred (Math.Clamp lets NaN through).
            var (left, right) = PanGains(float.IsFinite(v.Gain) ? Math.Clamp(v.Gain, 0f, 1f) : 0f, float.IsFinite(v.Pan) ? v.Pan : 0f);
            if (!p.Started)
            {
                // A new sound starts at its level rather than fading in from silence.
                p.Left = left;
                p.Right = right;
                p.Started = true;
            }
            if (!v.Paused) Render(p, v, left, right, frames, output, start);
            p.Left = left;
            p.Right = right;
        }
        foreach (var id in _playing.Keys.Where(id => !_seen.Contains(id)).ToList()) _playing.Remove(id);
        return frames;
    }

    /// <summary>Equal-power pan: the centre sends 0.707 of the gain to each side, a hard side all of it to one.</summary>
    public static (float Left, float Right) PanGains(float gain, float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (gain * MathF.Cos(angle), gain * MathF.Sin(angle));
    }

    private void Render(Playback p, AudioVoice v, float left, float right, int frames, List<float> output, int start)
    {
        var clip = p.Clip;
        var samples = clip.Samples;
        var channels = clip.Channels;
        var length = clip.Frames;
        var step = (float.IsFinite(v.Pitch) ? Math.Clamp(v.Pitch, 0f, 8f) : 1f) * (double)clip.SampleRate / SampleRate;
        for (var i = 0; i < frames; i++)
        {
            if (p.Cursor >= length)
            {
                if (!v.Loop) break;
                p.Cursor %= length;
            }
            // Linear interpolation between neighbouring clip frames; the last wraps when looping.
            var at = (int)p.Cursor;
            var frac = (float)(p.Cursor - at);
            var next = at + 1 < length ? at + 1 : v.Loop ? 0 : at;
            float l, r;
            if (channels == 1)
            {
                l = r = samples[at] + (samples[next] - samples[at]) * frac;
            }
            else
            {
                l = samples[at * 2] + (samples[next * 2] - samples[at * 2]) * frac;
                r = samples[at * 2 + 1] + (samples[next * 2 + 1] - samples[at * 2 + 1]) * frac;
            }
            var u = frames > 1 ? (float)i / (frames - 1) : 1f;
            output[start + i * 2] += l * (p.Left + (left - p.Left) * u);
            output[start + i * 2 + 1] += r * (p.Right + (right - p.Right) * u);
            p.Cursor += step;
        }
    }
}
