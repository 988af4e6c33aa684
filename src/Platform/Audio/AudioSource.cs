using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Audio;

/// <summary>
/// Plays a clip from its object. Playback is tracked on the game clock: a clip started at
/// time t plays while (now - t) * pitch is short of its length, or for ever when looping, so
/// what is playing never depends on a sound device. The output backend only follows it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> _oneShots = new();
    private AudioClip? _clip;
    private float _pitch = 1f;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private double _position;
    private double _stamp;
    private long _voiceId;
    private bool _registered;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip playing now.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            if (_playing) StopMain();
            _clip = value;
        }
    }

    /// <summary>Loudness 0..1. Kept as set; values outside 0..1 are clamped where the sound is made.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback rate: 2 plays twice as fast (and ends in half the time). Negative counts as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            Advance();
            _pitch = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            Advance();
            _loop = value;
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Loudness 0..1 of the group this sound belongs to (effects, monster...), set by the game's volume settings.</summary>
    public float GroupVolume { get; set; } = 1f;

    /// <summary>Start playing <see cref="Clip"/> whenever the source is switched on.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plays as a flat 2D sound, 1 fully placed in the world; in between mixes the two.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Stereo position of the 2D part, -1 left .. 1 right.</summary>
    public float StereoPan { get; set; }

    /// <summary>Within this distance of the listener a 3D sound plays at full volume, world units.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Where a 3D sound stops fading, world units.</summary>
    public float MaxDistance { get; set; } = 500f;

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>True while the clip or a one-shot plays (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            Advance();
            return (_playing && !_paused) || (_oneShots.Count > 0 && !_paused);
        }
    }

    /// <summary>Whether playback is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused && (_playing || _oneShots.Count > 0);

    /// <summary>Seconds into the clip. Setting it seeks.</summary>
    public float Time
    {
        get
        {
            Advance();
            return _playing ? (float)_position : 0f;
        }
        set
        {
            Advance();
            var length = _clip?.Length ?? 0f;
            _position = Math.Clamp(value, 0f, length);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start; a clip already playing starts over. One-shots go on.</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"{this}: cannot play a switched-off audio source.");
            return;
        }
        Register();
        _playing = true;
        _paused = false;
        _position = 0d;
        _stamp = Now;
        _voiceId = World.Audio.NextVoiceId();
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        Advance();
        _paused = true;
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        Advance();
        _paused = false;
    }

    /// <summary>Fires <paramref name="clip"/> once on top of whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"{this}: cannot play a switched-off audio source.");
            return;
        }
        Advance();
        Register();
        _oneShots.Add(new OneShot(clip, volumeScale, World.Audio.NextVoiceId()) { Stamp = Now });
    }

    protected internal override void OnEnable()
    {
        Register();
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        if (_registered) World.Audio.RemoveSource(this);
        _registered = false;
    }

    private double Now => World.Time.TimeAsDouble;

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        World.Audio.AddSource(this);
    }

    private void StopMain()
    {
        _playing = false;
        _position = 0d;
    }

    /// <summary>Brings the play positions up to the game clock; ends what has run out.</summary>
    private void Advance()
    {
        if (GameObject is null) return;
        var now = Now;
        var rate = Math.Max(0f, _pitch);
        if (_playing)
        {
            if (!_paused) _position += (now - _stamp) * rate;
            var length = _clip?.Length ?? 0f;
            if (_position >= length)
            {
                if (_loop && length > 0f) _position %= length;
                else StopMain();
            }
        }
        _stamp = now;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!_paused) shot.Position += (now - shot.Stamp) * rate;
            shot.Stamp = now;
            if (shot.Position >= shot.Clip.Length) _oneShots.RemoveAt(i);
            else _oneShots[i] = shot;
        }
    }

    /// <summary>Adds this source's sounding voices to <paramref name="voices"/>, given where it is heard from.</summary>
    internal void CollectVoices(List<AudioVoice> voices, in AudioSystem.Ears ears)
    {
        Advance();
        if (!_playing && _oneShots.Count == 0) return;
        var (gain, pan) = ears.Hear(this);
        if (Mute) gain = 0f;
        gain *= Math.Clamp(GroupVolume, 0f, 1f);
        var pitch = Math.Max(0f, _pitch);
        if (_playing && _clip is not null)
            voices.Add(new AudioVoice(_voiceId, _clip, (float)_position, gain * Math.Clamp(Volume, 0f, 1f), pan, pitch, _loop, _paused, false));
        foreach (var shot in _oneShots)
            voices.Add(new AudioVoice(shot.Id, shot.Clip, (float)shot.Position, gain * Math.Clamp(Volume * shot.VolumeScale, 0f, 1f), pan, pitch, false, _paused, true));
    }

    // A struct: the monster's feet start one every step.
    private struct OneShot(AudioClip clip, float volumeScale, long id)
    {
        public readonly AudioClip Clip = clip;
        public readonly float VolumeScale = volumeScale;
        public readonly long Id = id;
        public double Position;
        public double Stamp;
    }
}
