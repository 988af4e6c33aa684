using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Audio;

/// <summary>
/// The audio model: sources and clips tracked on the game clock; an output backend plays them.
/// At the end of every frame the system hands the backend one voice per sounding clip, with
/// its gain and pan worked out from the listener. A world without an output runs silent.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<AudioVoice> _voices = new();
    private long _lastVoiceId;

    internal AudioSystem(World world) => _world = world;

    /// <summary>The device backend, or null to run silent.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Overall loudness 0..1 applied to every voice.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Sources switched on, in the order they came.</summary>
    public ListView<AudioSource> Sources => new(_sources);

    /// <summary>
    /// The listener 3D sounds are heard from: the one switched on last that is still on. With
    /// none, every sound plays as flat 2D.
    /// </summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>The voices sounding now. The list is reused: read it before the next call.</summary>
    public IReadOnlyList<AudioVoice> CollectVoices()
    {
        _voices.Clear();
        var ears = new Ears(Listener, Math.Clamp(MasterVolume, 0f, 1f));
        foreach (var s in _sources) s.CollectVoices(_voices, ears);
        return _voices;
    }

    /// <summary>Frame end: lets the output backend catch up with the sources.</summary>
    internal void EndFrame()
    {
        var output = Output;
        if (output is null) return;
        var voices = CollectVoices();
        try { output.Update(voices); }
        catch (Exception e)
        {
            // A failing device must not stop the game: drop it and play on in silence.
            Output = null;
            _world.Log.Error($"Audio output failed, sound is off from now on: {e.Message}");
        }
    }

    internal long NextVoiceId() => ++_lastVoiceId;

    internal void AddSource(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void RemoveSource(AudioSource s) => _sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>Where sounds are heard from this frame.</summary>
    internal readonly struct Ears
    {
        private readonly bool _has;
        private readonly Vector3 _position;
        private readonly Vector3 _right;
        private readonly float _master;

        public Ears(AudioListener? listener, float master)
        {
            _master = master;
            _has = listener is not null;
            if (listener is null) return;
            _position = listener.Transform.Position;
            _right = listener.Transform.Right;
        }

        /// <summary>Gain before the source's own volume, and pan, for a source.</summary>
        public (float Gain, float Pan) Hear(AudioSource s)
        {
            var blend = _has ? Math.Clamp(s.SpatialBlend, 0f, 1f) : 0f;
            var pan2D = Math.Clamp(s.StereoPan, -1f, 1f);
            if (blend <= 0f) return (_master, pan2D);
            var offset = s.Transform.Position - _position;
            var distance = offset.Length();
            var pan3D = distance > 1e-5f ? Math.Clamp(Vector3.Dot(offset / distance, _right), -1f, 1f) : 0f;
            var attenuation = Attenuation(s, distance);
            var gain = 1f + (attenuation - 1f) * blend;
            return (_master * gain, pan2D + (pan3D - pan2D) * blend);
        }

        private static float Attenuation(AudioSource s, float distance)
        {
            var min = MathF.Max(1e-3f, s.MinDistance);
            var max = MathF.Max(min, s.MaxDistance);
            if (distance <= min) return 1f;
            return s.Rolloff switch
            {
                AudioRolloff.Linear => max > min ? Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f) : 0f,
                _ => min / MathF.Min(distance, max),
            };
        }
    }
}
