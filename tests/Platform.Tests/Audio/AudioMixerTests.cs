/*
 * Checks how voices become interleaved stereo samples, left before right, and how that sound
 * reaches a WAV file or a pair of outputs. Most tests hand hand-made voices to a mixer for a
 * stated number of seconds and compare the samples appended to a list. A mixer remembers its read
 * position per voice id between calls, so tests that reuse an id also choose whether to reuse the
 * mixer. The recording test goes through a whole world instead, from a source to the bytes on
 * disk.
 */
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// At 1000 frames a second one output frame is one millisecond, so mixing 0.005 s yields 5
    /// frames, or 10 list entries.
    /// </summary>
    private const int Rate = 1000;

    // A mono clip whose every sample is its own index, so the output shows where playback read.
    private static AudioClip Ramp(int frames, int rate = Rate) =>
        new("ramp", rate, 1, Enumerable.Range(0, frames).Select(i => (float)i).ToArray());

    private static AudioClip Level(float value, int frames) =>
        new("level", Rate, 1, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>
    /// Position is in seconds of the clip, not samples. The default id is shared, so two voices in
    /// one mix need different ids.
    /// </summary>
    private static AudioVoice Voice(AudioClip clip, float gain = 1f, float pan = 0f, float pitch = 1f, bool loop = false, float position = 0f, long id = 1) =>
        new(id, clip, position, gain, pan, pitch, loop, false, false);

    /// <summary>
    /// The last case shows that pan is clamped: -5 sounds the same as -1. At the centre, 0.5 x 0.8
    /// x 0.7071 gives about 0.283 on both sides.
    /// </summary>
    [Theory]
    // pan, left, right: equal power, so the centre is 0.707 each side
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 0.7071f, 0.7071f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-5f, 1f, 0f)]
    public void Pan_shares_the_gain_between_the_sides_at_equal_power(float pan, float left, float right)
    {
        var mixer = new AudioMixer(Rate);
        var output = new List<float>();
        mixer.Mix(new[] { Voice(Level(0.5f, 100), gain: 0.8f, pan: pan) }, 0.01, output);
        Assert.Equal(0.5f * 0.8f * left, output[0], 3);
        Assert.Equal(0.5f * 0.8f * right, output[1], 3);
    }

    [Theory]
    // pitch, clip rate: how far playback reads per output sample
    [InlineData(1f, Rate, 1f)]
    [InlineData(2f, Rate, 2f)]
    [InlineData(1f, Rate / 2, 0.5f)]
    public void Playback_streams_on_at_its_pitch_and_the_clips_own_rate(float pitch, int clipRate, float step)
    {
        var mixer = new AudioMixer(Rate);
        var output = new List<float>();
        // A start of 10 / clipRate seconds is sample 10 at either clip rate. With a step of 0.5
        // the outputs run 10, 10.5, 11, so a read between two samples has to interpolate.
        mixer.Mix(new[] { Voice(Ramp(1000, clipRate), pan: -1f, pitch: pitch, position: 10f / clipRate) }, 0.005, output);
        mixer.Mix(new[] { Voice(Ramp(1000, clipRate), pan: -1f, pitch: pitch, position: 999f) }, 0.005, output);
        // The second frame carries on from where the first stopped, whatever the model says now.
        for (var i = 0; i < 10; i++) Assert.Equal(10f + i * step, output[i * 2], 3);
    }

    [Fact]
    public void A_clip_that_runs_out_falls_silent_and_a_looping_one_starts_over()
    {
        var mixer = new AudioMixer(Rate);
        var once = new List<float>();
        mixer.Mix(new[] { Voice(Level(1f, 4), pan: -1f) }, 0.008, once);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f }, once.Where((_, i) => i % 2 == 0).ToArray());

        var looped = new List<float>();
        // A new mixer, because this voice has the same id as the one that just ran out and must
        // start from its own position.
        new AudioMixer(Rate).Mix(new[] { Voice(Ramp(3), pan: -1f, loop: true) }, 0.007, looped);
        Assert.Equal(new[] { 0f, 1f, 2f, 0f, 1f, 2f, 0f }, looped.Where((_, i) => i % 2 == 0).ToArray());
    }

    [Fact]
    public void Odd_frame_times_carry_their_fractions_so_no_sample_is_lost()
    {
        var mixer = new AudioMixer(44100);
        var output = new List<float>();
        var total = 0;
        // A frame is 735 samples on paper, but 1.0 / 60.0 is not exact in binary. Dropping the
        // remainder could lose a sample in a frame, so the sum over 10 s must be exactly 441000.
        // Silence is still written when there are no voices.
        for (var f = 0; f < 600; f++) total += mixer.Mix(Array.Empty<AudioVoice>(), 1.0 / 60.0, output);
        Assert.Equal(44100 * 10, total);
        Assert.Equal(total * 2, output.Count);
    }

    [Fact]
    public void A_recording_of_a_world_holds_its_sound_in_a_wav_file()
    {
        var path = Path.Combine(Path.GetTempPath(), "wobblepot-mix-" + Guid.NewGuid().ToString("N")[..8] + ".wav");
        try
        {
            var world = new World();
            var recorder = new WavRecorder(world, path, Rate);
            world.Audio.Output = recorder;
            world.CreateObject("speaker").AddComponent<AudioSource>(s => { s.Clip = Level(0.25f, 2000); s.Loop = true; });
            world.Run(30, 0.1f);
            // The recorder must be closed before the file is read, since the sizes in the header
            // are checked against the finished length.
            recorder.Dispose();

            var bytes = File.ReadAllBytes(path);
            // In the 44-byte header, offset 24 holds the sample rate, 28 the bytes per second (2
            // channels x 2 bytes x rate) and 40 the size of the sample data.
            Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(Rate * 4, BitConverter.ToInt32(bytes, 28));
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(3 * Rate, recorder.FramesWritten);
            Assert.Equal(0, recorder.ClippedSamples);
            // A flat source, played centred: 0.25 x 0.707 on both sides, every sample.
            var expected = (short)MathF.Round(0.25f * MathF.Sqrt(0.5f) * short.MaxValue);
            Assert.All(Enumerable.Range(0, 100), i => Assert.Equal(expected, BitConverter.ToInt16(bytes, 44 + i * 2)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed class Collecting : IAudioOutput
    {
        public int Frames;
        public void Update(IReadOnlyList<AudioVoice> voices) => Frames++;
    }

    private sealed class Failing : IAudioOutput
    {
        public void Update(IReadOnlyList<AudioVoice> voices) => throw new InvalidOperationException("device gone");
    }

    [Fact]
    public void A_failing_device_is_dropped_once_and_the_recording_goes_on()
    {
        var recording = new Collecting();
        var failures = new List<string>();
        var pair = new AudioOutputPair(new Failing(), recording) { FirstFailed = e => failures.Add(e.Message) };
        // The first output throws on the first update. The second still receives that frame and
        // the two after it, while the failure is reported once.
        for (var i = 0; i < 3; i++) pair.Update(Array.Empty<AudioVoice>());
        Assert.Equal(3, recording.Frames);
        Assert.Equal(new[] { "device gone" }, failures);
        Assert.False(pair.FirstAlive);
    }

    [Fact]
    public void Values_that_are_not_numbers_mix_as_silence_or_the_centre()
    {
        var output = new List<float>();
        // The first voice must add nothing, leaving the second alone at 0.5 x 0.707. Its clip is
        // flat, so the level does not depend on how fast it is read.
        new AudioMixer(Rate).Mix(new[] { Voice(Level(1f, 100), gain: float.NaN), Voice(Level(0.5f, 100), pan: float.NaN, pitch: float.PositiveInfinity, id: 2) }, 0.01, output);
        Assert.All(output, s => Assert.Equal(0.5f * MathF.Sqrt(0.5f), s, 3));
    }
}
