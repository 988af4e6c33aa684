namespace Wobblepot.Platform.Audio;

/// <summary>
/// Plays the audio model on a device. Called once at the end of every frame with every voice
/// that should sound now; a voice missing from the list has ended or was stopped.
/// </summary>
public interface IAudioOutput
{
    void Update(IReadOnlyList<AudioVoice> voices);
}
