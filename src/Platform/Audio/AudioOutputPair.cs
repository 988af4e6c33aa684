namespace Wobblepot.Platform.Audio;

/// <summary>Hands the same voices to two outputs, such as the sound device and a recording of the mix.</summary>
public sealed class AudioOutputPair(IAudioOutput first, IAudioOutput second) : IAudioOutput
{
    public IAudioOutput First { get; } = first;
    public IAudioOutput Second { get; } = second;

    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        First.Update(voices);
        Second.Update(voices);
    }
}
