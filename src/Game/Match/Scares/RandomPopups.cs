using System.Collections;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Match.Scares;

/// <summary>
/// A random scare: a short burst of the sound on this object, at random whole-second intervals of
/// one to five minutes. A new cycle starts in the frame after the previous one ends.
/// </summary>
public sealed class RandomPopups : Component
{
    /// <summary>Shortest wait before a burst, whole seconds.</summary>
    public const int MinWaitSeconds = 60;
    /// <summary>One past the longest wait before a burst, whole seconds (the longest is 299).</summary>
    public const int MaxWaitSecondsExclusive = 300;
    /// <summary>How long each burst sounds, seconds.</summary>
    public const float BurstSeconds = 0.15f;

    /// <summary>True while a scare cycle is under way.</summary>
    public bool isplaying;
    /// <summary>Scene data: pictures that go with the scares; nothing shows them.</summary>
    public List<Texture> images = new();

    protected override void Update()
    {
        if (isplaying) return;
        StartCoroutine(ShowImage());
        isplaying = true;
    }

    /// <summary>One scare cycle: wait, a short burst of sound, then the cycle ends.</summary>
    public IEnumerator ShowImage()
    {
        yield return new WaitForSeconds(World.Random.Range(MinWaitSeconds, MaxWaitSecondsExclusive));
        var source = GetComponent<AudioSource>()!;
        source.Play();
        yield return new WaitForSeconds(BurstSeconds);
        source.Stop();
        isplaying = false;
    }
}
