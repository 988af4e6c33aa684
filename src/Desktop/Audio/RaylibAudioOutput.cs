using System.Runtime.CompilerServices;
using Raylib_cs;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Audio;

/// <summary>
/// Plays the audio model's voices on the sound device. Each voice is a stream fed from its clip's
/// samples (converted once to 16-bit) starting where the model says playback is, so looping,
/// pausing and resuming are seamless. Without a device the game runs silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Sample frames per stream half-buffer: about 46 ms at 44.1 kHz, so a frame of up to that long never starves a stream.</summary>
    public const int StreamFrames = 2048;

    private readonly Dictionary<long, Voice> _voices = new();
    private readonly HashSet<long> _seen = new();
    private readonly ConditionalWeakTable<AudioClip, short[]> _pcm = new();
    private readonly short[] _chunk;
    private bool _disposed;

    /// <summary>Opens the default sound device; check <see cref="IsReady"/>.</summary>
    public RaylibAudioOutput()
    {
        // Without a device the sound libraries print their whole search; the game says it in one line (Attach).
        AlsaMessages.Quiet();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _chunk = new short[StreamFrames * 2];
    }

    /// <summary>A sound device is open.</summary>
    public bool IsReady { get; }

    /// <summary>Makes this the world's audio output, or logs that the game runs silent.</summary>
    public void Attach(World world)
    {
        if (IsReady) world.Audio.Output = this;
        else world.Log.Warning("No audio device could be opened; the game runs silent.");
    }

    private sealed class Voice
    {
        public AudioStream Stream;
        public required AudioClip Clip;
        public required short[] Pcm;
        /// <summary>Next sample frame to feed.</summary>
        public long Cursor;
        public bool Loop;
        public bool Paused;
        public float Gain = -1, Pan = -2, Pitch = -1;
    }

    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        if (!IsReady || _disposed) return;
        _seen.Clear();
        foreach (var v in voices)
        {
            if (v.Clip.Frames == 0 || v.Clip.Channels > 2) continue;
            _seen.Add(v.Id);
            if (!_voices.TryGetValue(v.Id, out var voice))
            {
                voice = Start(v);
                _voices[v.Id] = voice;
            }
            Apply(voice, v);
            if (!voice.Paused) Feed(voice);
        }
        foreach (var id in _voices.Keys.Where(id => !_seen.Contains(id)).ToList())
        {
            Stop(_voices[id]);
            _voices.Remove(id);
        }
    }

    private Voice Start(AudioVoice v)
    {
        var pcm = _pcm.GetValue(v.Clip, ToPcm16);
        var voice = new Voice
        {
            Clip = v.Clip,
            Pcm = pcm,
            Stream = Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 16, (uint)v.Clip.Channels),
            Cursor = Math.Clamp((long)(v.Position * v.Clip.SampleRate), 0, v.Clip.Frames),
            Loop = v.Loop,
        };
        // Fill both halves before starting so playback begins at once.
        Feed(voice);
        Raylib.PlayAudioStream(voice.Stream);
        return voice;
    }

    private static void Apply(Voice voice, AudioVoice v)
    {
        voice.Loop = v.Loop;
        // Clamped, and a value that is not a number silenced or centred: Math.Clamp lets NaN through.
        var gain = float.IsFinite(v.Gain) ? Math.Clamp(v.Gain, 0f, 1f) : 0f;
        if (gain != voice.Gain) Raylib.SetAudioStreamVolume(voice.Stream, voice.Gain = gain);
        // The device counts pan from 0 (left) through 0.5 (centre) to 1 (right).
        var pan = float.IsFinite(v.Pan) ? Math.Clamp(v.Pan, -1f, 1f) : 0f;
        if (pan != voice.Pan) Raylib.SetAudioStreamPan(voice.Stream, ((voice.Pan = pan) + 1f) * 0.5f);
        var pitch = float.IsFinite(v.Pitch) ? Math.Clamp(v.Pitch, 0.05f, 8f) : 1f;
        if (pitch != voice.Pitch) Raylib.SetAudioStreamPitch(voice.Stream, voice.Pitch = pitch);
        if (v.Paused != voice.Paused)
        {
            voice.Paused = v.Paused;
            if (v.Paused) Raylib.PauseAudioStream(voice.Stream);
            else Raylib.ResumeAudioStream(voice.Stream);
        }
    }

    /// <summary>Refills every half-buffer the device has finished with; past the end of a clip that does not loop, silence.</summary>
    private void Feed(Voice voice)
    {
        var channels = voice.Clip.Channels;
        var frames = voice.Clip.Frames;
        while (Raylib.IsAudioStreamProcessed(voice.Stream))
        {
            var count = StreamFrames * channels;
            for (var i = 0; i < count; i += channels)
            {
                if (voice.Cursor >= frames)
                {
                    if (voice.Loop) voice.Cursor = 0;
                }
                if (voice.Cursor < frames)
                {
                    var src = (int)voice.Cursor * channels;
                    for (var c = 0; c < channels; c++) _chunk[i + c] = voice.Pcm[src + c];
                    voice.Cursor++;
                }
                else
                {
                    for (var c = 0; c < channels; c++) _chunk[i + c] = 0;
                }
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(voice.Stream, p, StreamFrames);
        }
    }

    private static short[] ToPcm16(AudioClip clip)
    {
        var s = clip.Samples;
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static void Stop(Voice voice)
    {
        Raylib.StopAudioStream(voice.Stream);
        Raylib.UnloadAudioStream(voice.Stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Stop(v);
        _voices.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
