namespace Wobblepot.Platform.Audio;

/// <summary>
/// Hands the same voices to two outputs: the sound device first, and a recording of the mix. A
/// device that fails is dropped (reported once through <see cref="FirstFailed"/>) while the
/// recording goes on; a failing recording fails the pair, as a lone output would.
/// </summary>
public sealed class AudioOutputPair(IAudioOutput first, IAudioOutput second) : IAudioOutput
{
    public IAudioOutput First { get; } = first;
    public IAudioOutput Second { get; } = second;
    /// <summary>Told, once, why the first output was dropped.</summary>
    public Action<Exception>? FirstFailed { get; init; }

    /// <summary>Whether the first output is still fed.</summary>
    public bool FirstAlive { get; private set; } = true;

    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        if (FirstAlive)
        {
            try { First.Update(voices); }
            catch (Exception e)
            {
                FirstAlive = false;
                FirstFailed?.Invoke(e);
            }
        }
        Second.Update(voices);
    }
}
