/*
 * Checks the playback rules of an audio source: when it counts as playing, where it is in its
 * clip, and which voices it hands to the world's output. Setup builds a world with one source and
 * an output that records the voices of each frame. Tests call the source, step the world, and look
 * at the source's state or the last recorded frame. Source state changes at once, but the output
 * learns of it only when the world steps, so a step must come before reading a recorded frame.
 */
using System.Numerics;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 60f;

    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<AudioVoice[]> Frames = new();
        /// <summary>
        /// Copies the list, so a recorded frame stays as it was even if the caller fills the same
        /// list again.
        /// </summary>
        public void Update(IReadOnlyList<AudioVoice> voices) => Frames.Add(voices.ToArray());
    }

    private static (World World, AudioSource Source, RecordingOutput Output) Setup(float length = 1f, Action<AudioSource>? init = null)
    {
        var world = new World();
        var output = new RecordingOutput();
        world.Audio.Output = output;
        var go = world.CreateObject("speaker");
        var clip = AudioClip.Silent("scream", length);
        // The settings are applied inside the callback because they must be in place before the
        // source wakes. init runs last and can override the clip or the PlayOnAwake setting given
        // here.
        var source = go.AddComponent<AudioSource>(s => { s.Clip = clip; s.PlayOnAwake = false; init?.Invoke(s); });
        return (world, source, output);
    }

    /// <summary>
    /// The length over the pitch gives the seconds: 0.5 / 0.5 is 1 s, or 60 frames, and 0.25 / 1 is
    /// 15 frames. The source plays through the frame before and has ended on that one, with its
    /// time back at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 29, 30)]   // a 1 s clip at pitch 2 lasts half a second
    [InlineData(1f, 1f, 59, 60)]
    [InlineData(0.5f, 0.5f, 59, 60)]
    [InlineData(0.25f, 1f, 14, 15)]
    public void Plays_for_its_length_over_the_pitch_on_the_game_clock(float length, float pitch, int stillPlaying, int ended)
    {
        var (world, source, _) = Setup(length, s => s.Pitch = pitch);
        source.Play();
        Assert.True(source.IsPlaying);
        world.Run(stillPlaying, Dt);
        Assert.True(source.IsPlaying);
        world.Run(ended - stillPlaying, Dt);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var (world, source, output) = Setup(0.4f, s => s.Loop = true);
        source.Play();
        // 630 frames are 10.5 s: 26 whole rounds of 0.4 s and about 0.1 s into the next.
        world.Run(630, Dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(10.5f % 0.4f, source.Time, 3);
        Assert.True(output.Frames[^1].Single().Loop);
    }

    [Fact]
    public void Stop_ends_playback_at_once_and_the_voice_leaves_the_output()
    {
        var (world, source, output) = Setup(5f);
        source.Play();
        source.PlayOneShot(AudioClip.Silent("thud", 5f));
        world.Run(10, Dt);
        Assert.Equal(2, output.Frames[^1].Length);
        // Stop ends the one-shot as well as the clip, so both voices are gone from the next frame.
        source.Stop();
        Assert.False(source.IsPlaying);
        world.Step(Dt);
        Assert.Empty(output.Frames[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // no device: nothing looks at the source between frames
    public void Changing_pitch_while_playing_changes_the_rest_only(bool withOutput)
    {
        var (world, source, _) = Setup(1f);
        if (!withOutput) world.Audio.Output = null;
        source.Play();
        world.Run(30, Dt);                 // half the clip at pitch 1
        // The half already played must be settled at the old pitch. Applying pitch 2 to the whole
        // playback would put the clip past its end within the next 14 frames. With the right split
        // it is at 0.967 s then, and at 1.033 s two frames later.
        source.Pitch = 2f;
        world.Run(14, Dt);                 // 0.233 s at pitch 2 covers 0.467 s of clip
        Assert.True(source.IsPlaying);
        world.Run(2, Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_resumes()
    {
        var (world, source, output) = Setup(1f);
        source.Play();
        world.Run(30, Dt);
        source.Pause();
        // Two seconds pass, twice the clip's length, without moving its time. The voice stays in
        // the output marked as paused, and after UnPause the remaining half takes 30 frames.
        world.Run(120, Dt);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(output.Frames[^1].Single().Paused);
        source.UnPause();
        world.Run(29, Dt);
        Assert.True(source.IsPlaying);
        world.Run(1, Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_on_top_and_end_on_their_own_length()
    {
        var (world, source, output) = Setup(1f);
        source.Volume = 0.8f;
        // The one-shot's own scale multiplies the source's volume, 0.5 x 0.8 = 0.4. The source's
        // clip was never started, so IsPlaying is true only because of the one-shot, and turns
        // false after its 15 frames.
        source.PlayOneShot(AudioClip.Silent("step", 0.25f), 0.5f);
        Assert.True(source.IsPlaying);
        world.Step(Dt);
        var voice = output.Frames[^1].Single();
        Assert.True(voice.OneShot);
        Assert.Equal(0.4f, voice.Gain, 4);
        world.Run(14, Dt);
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Frames[^1]);
    }

    [Fact]
    public void Voice_ids_last_for_one_playback_and_a_restart_gets_a_new_one()
    {
        var (world, source, output) = Setup(2f);
        source.Play();
        world.Run(3, Dt);
        var ids = output.Frames.Select(f => f.Single().Id).Distinct().ToList();
        Assert.Single(ids);
        // The output sees the position after the frame's time has been added, so three frames give
        // 3 x Dt, and the first frame after a restart gives Dt rather than 0.
        Assert.Equal(3f * Dt, output.Frames[^1].Single().Position, 4);
        source.Play();
        world.Step(Dt);
        Assert.NotEqual(ids[0], output.Frames[^1].Single().Id);
        Assert.Equal(Dt, output.Frames[^1].Single().Position, 4);
    }

    /// <summary>
    /// The property returns the number it was given, even outside 0 to 1; only the gain in the
    /// voice is limited. Callers can therefore add to the volume and take away again without losing
    /// the part beyond the range.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0.3f)]      // a stored volume of 1 plus a scream setting of -0.7
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Volume_is_kept_as_set_and_clamped_where_it_is_heard(float volume, float gain)
    {
        var (world, source, output) = Setup(1f, s => s.Volume = volume);
        source.Play();
        world.Step(Dt);
        Assert.Equal(volume, source.Volume);
        Assert.Equal(gain, output.Frames[^1].Single().Gain, 4);
    }

    [Fact]
    public void Play_on_awake_starts_when_switched_on_and_switching_off_stops()
    {
        var world = new World();
        var go = world.CreateObject("radio");
        var source = go.AddComponent<AudioSource>(s => { s.Clip = AudioClip.Silent("tune", 3f); s.Loop = true; });
        Assert.True(source.IsPlaying);
        // Switching the object off also takes the source out of the world's list. Switching it on
        // again starts the clip without a call to Play.
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Sources);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_switched_off_source_does_not_play()
    {
        var (world, source, _) = Setup(1f);
        source.Enabled = false;
        // Play on a disabled source is dropped, not saved for later: enabling it afterwards starts
        // nothing, as Setup turns PlayOnAwake off.
        source.Play();
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var (_, source, _) = Setup(1f);
        source.Play();
        // Assigning a clip ends playback without a step, and the new clip waits for its own Play.
        source.Clip = AudioClip.Silent("other", 1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_silences_but_keeps_playing()
    {
        var (world, source, output) = Setup(1f, s => s.Mute = true);
        source.Play();
        world.Step(Dt);
        Assert.True(source.IsPlaying);
        // The voice is still handed over, with a gain of 0, so its time keeps running while muted.
        Assert.Equal(0f, output.Frames[^1].Single().Gain);
    }

    [Fact]
    public void A_failing_output_is_dropped_with_one_error_and_the_game_goes_on()
    {
        var (world, source, _) = Setup(1f);
        var errors = new List<string>();
        world.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        world.Audio.Output = new ThrowingOutput();
        source.Play();
        // The first frame's exception is logged and the output set to null, so the other 29 frames
        // have nothing left to fail. Playback follows the game clock and carries on.
        world.Run(30, Dt);
        Assert.Single(errors);
        Assert.Null(world.Audio.Output);
        Assert.True(source.IsPlaying);
    }

    private sealed class ThrowingOutput : IAudioOutput
    {
        public void Update(IReadOnlyList<AudioVoice> voices) => throw new InvalidOperationException("no device");
    }

    [Fact]
    public void Without_an_output_the_world_runs_silent()
    {
        var (world, source, _) = Setup(1f);
        world.Audio.Output = null;
        source.Play();
        world.Run(30, Dt);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The group volume is clamped before it is multiplied: a group of 2 with a volume of 0.5 gives
    /// 0.5, where clamping only the product would give 1. A negative group counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(2f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    public void The_group_volume_scales_what_is_heard_and_stays_between_silence_and_full(float group, float volume, float gain)
    {
        var (world, source, output) = Setup(1f, s => s.Volume = volume);
        source.GroupVolume = group;
        source.Play();
        world.Step(Dt);
        Assert.Equal(gain, output.Frames[^1].Single().Gain, 4);
    }
}
