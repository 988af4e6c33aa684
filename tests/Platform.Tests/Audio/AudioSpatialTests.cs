/*
 * Checks the gain and pan of a placed sound by building a small world and reading the voice it
 * collects. Most tests go through Hear, which sets up one source and usually one listener, runs a
 * single frame and returns the only voice. The last test builds its own world, because it needs
 * two listeners and asks only which one is in use.
 */
using System.Numerics;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Audio;

public class AudioSpatialTests
{
    /// <summary>
    /// The listener is turned but not moved, so source doubles as the offset from it; yaw is in
    /// degrees. Single throws unless exactly one voice was collected.
    /// </summary>
    private static AudioVoice Hear(Vector3 source, float yaw, Action<AudioSource>? init = null, bool withListener = true)
    {
        var world = new World();
        if (withListener)
        {
            var ears = world.CreateObject("CAM");
            ears.Transform.Rotation = Mathx.Euler(0, yaw, 0);
            ears.AddComponent<AudioListener>();
        }
        var go = world.CreateObject("monster");
        go.Transform.Position = source;
        go.AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioClip.Silent("growl", 2f);
            s.SpatialBlend = 1f;
            // Runs last, so a test can override the fully placed blend set above.
            init?.Invoke(s);
        });
        world.Step(1f / 60f);
        return world.Audio.CollectVoices().Single();
    }

    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 8f, 0.125f)]
    [InlineData(AudioRolloff.Logarithmic, 100f, 0.05f)]   // held beyond the maximum distance of 20
    [InlineData(AudioRolloff.Linear, 1f, 1f)]
    [InlineData(AudioRolloff.Linear, 10.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 30f, 0f)]
    public void Gain_falls_with_distance_between_min_and_max(AudioRolloff rolloff, float distance, float gain)
    {
        // With these limits logarithmic gain is 1 / distance, held at 1 / 20 = 0.05 from 20 on.
        // Linear gain is (20 - distance) / 19, so 10.5 gives 0.5.
        var voice = Hear(new Vector3(0, 0, distance), 0f, s => { s.Rolloff = rolloff; s.MinDistance = 1f; s.MaxDistance = 20f; });
        Assert.Equal(gain, voice.Gain, 3);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 1f)]       // listener faces +Z, its right is +X
    [InlineData(-5f, 0f, 0f, -1f)]
    [InlineData(5f, 0f, 180f, -1f)]    // turned around: the same place is on its left
    [InlineData(0f, 5f, 90f, -1f)]     // facing +X, a sound ahead-left at +Z
    [InlineData(3f, 3f, 0f, 0.7071f)]
    [InlineData(0f, 5f, 0f, 0f)]       // straight ahead
    public void Pan_follows_the_side_of_the_listener(float x, float z, float yaw, float pan)
    {
        // Pan is the sideways part of the direction: (3, 3) gives 3 / sqrt(18) = 0.7071.
        var voice = Hear(new Vector3(x, 0, z), yaw);
        Assert.Equal(pan, voice.Pan, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]       // flat 2D: full volume, centred, however far
    [InlineData(0.5f, 0.55f, 0.5f)]
    [InlineData(1f, 0.1f, 1f)]
    public void Spatial_blend_mixes_flat_and_placed_sound(float blend, float gain, float pan)
    {
        // At distance 10 the placed gain is 1 / 10, so a half blend gives 0.5 * 1 + 0.5 * 0.1 =
        // 0.55.
        var voice = Hear(new Vector3(10, 0, 0), 0f, s => { s.SpatialBlend = blend; s.MinDistance = 1f; });
        Assert.Equal(gain, voice.Gain, 3);
        Assert.Equal(pan, voice.Pan, 3);
    }

    [Fact]
    public void Without_a_listener_everything_plays_flat()
    {
        var voice = Hear(new Vector3(50, 0, 0), 0f, withListener: false);
        Assert.Equal(1f, voice.Gain, 4);
        Assert.Equal(0f, voice.Pan, 4);
    }

    [Fact]
    public void The_listener_switched_on_last_is_the_one_heard_from()
    {
        var world = new World();
        var menuCam = world.CreateObject("menu camera").AddComponent<AudioListener>();
        var avatarCam = world.CreateObject("CAM");
        avatarCam.Transform.Position = new Vector3(100, 0, 0);
        var avatarEars = avatarCam.AddComponent<AudioListener>();
        Assert.Same(avatarEars, world.Audio.Listener);
        // No frame is run here: hearing must pass back to the older listener at once.
        avatarCam.SetActive(false);
        Assert.Same(menuCam, world.Audio.Listener);
    }
}
