namespace Wobblepot.Platform.Audio;

/// <summary>
/// One sound an output backend should be playing this frame. The same playback keeps its
/// <see cref="Id"/> from frame to frame; a sound restarted gets a new one.
/// </summary>
/// <param name="Id">Stable id of this playback.</param>
/// <param name="Clip">The samples.</param>
/// <param name="Position">Where in the clip playback is, seconds.</param>
/// <param name="Gain">Loudness 0..1 after volume, mute and distance.</param>
/// <param name="Pan">Stereo position, -1 full left .. 0 centre .. 1 full right.</param>
/// <param name="Pitch">Playback rate; 1 as recorded, 2 twice as fast and an octave up.</param>
/// <param name="Loop">Starts over at the end.</param>
/// <param name="Paused">Held where it is; resumes from <paramref name="Position"/>.</param>
/// <param name="OneShot">Fired with a one-shot rather than the source's own clip.</param>
public readonly record struct AudioVoice(
    long Id,
    AudioClip Clip,
    float Position,
    float Gain,
    float Pan,
    float Pitch,
    bool Loop,
    bool Paused,
    bool OneShot);
