/*
 * Checks the generated scare sounds by measuring their samples, without playing them. Make builds
 * a clip from a name and a seed, and one theory tests each for format, length, level, clipping and
 * repeatability. Two further tests cover the opening of the sting and the mixing of two clips.
 */
using Wobblepot.Content.Scares;
using Wobblepot.Platform.Audio;

namespace Wobblepot.Game.Tests.Match.Scares;

public class ScareSoundsTests
{
    /// <summary>
    /// Names are passed instead of clips so that a case can build its sound again with other seeds.
    /// Each needs an arm in Make, which throws for an unknown name.
    /// </summary>
    public static TheoryData<string> Clips => new() { "scream 0", "scream 3", "sting", "creak", "shriek" };

    private static AudioClip Make(string name, int seed) => name switch
    {
        "scream 0" => ScareSounds.Scream(0, seed),
        "scream 3" => ScareSounds.Scream(3, seed),
        "sting" => ScareSounds.Sting(seed),
        "creak" => ScareSounds.CreakingDoor(seed),
        "shriek" => ScareSounds.DistantShriek(seed),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_is_loud_clean_and_the_same_from_the_same_seed(string name)
    {
        var clip = Make(name, 21);
        Assert.Equal(ScareSounds.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.5f, 4f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f));
        // Loud enough to jolt somebody, yet not one long clipped square wave.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak > 0.3f, $"peak {peak}");
        var clipped = clip.Samples.Count(s => MathF.Abs(s) > 0.999f);
        // Fewer than one sample in twenty may sit at full scale: under 1000 in a clip of 20000.
        Assert.True(clipped < clip.Samples.Length / 20, $"{clipped} clipped samples");

        Assert.Equal(clip.Samples, Make(name, 21).Samples);
        // Without this, a generator that ignored its seed would pass the equality check above.
        Assert.NotEqual(clip.Samples, Make(name, 22).Samples);
    }

    [Fact]
    public void The_random_scares_sting_is_loud_from_its_first_moment()
    {
        // Only a short burst of it is played, so it must not fade in.
        var clip = ScareSounds.Sting();
        var burst = (int)(RandomPopupsBurst * clip.SampleRate);
        var loud = clip.Samples.Take(burst).Count(s => MathF.Abs(s) > 0.2f);
        Assert.True(loud > burst / 4, $"only {loud} of {burst} samples are loud");
    }

    /// <summary>
    /// Taken from the component that plays the burst, so the test follows if its length changes.
    /// </summary>
    private const float RandomPopupsBurst = Game.Match.Scares.RandomPopups.BurstSeconds;

    [Fact]
    public void Layering_puts_the_second_sound_in_at_its_offset()
    {
        // At 100 samples a second, 0.02 seconds is 2 samples. The third sum is 0.1 + 0.5 = 0.6,
        // the fourth 0.1 + 0.95 is held at 1, and the last 0.5 runs on past the end of the first
        // clip.
        var under = new AudioClip("under", 100, 1, new float[] { 0.1f, 0.1f, 0.1f, 0.1f });
        var over = new AudioClip("over", 100, 1, new float[] { 0.5f, 0.95f, 0.5f });
        var mix = ScareMix.Layer(under, over, 0.02f, "mix");

        Assert.Equal(new[] { 0.1f, 0.1f, 0.6f, 1f, 0.5f }, mix.Samples.Select(s => MathF.Round(s, 4)).ToArray());
    }
}
