using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Game.Tests.Match.Scares;

public class ScreamTests
{
    /// <summary>Far from the test map's custards, so walking in picks nothing up.</summary>
    private static readonly Vector3 VolumePoint = new(20f, 1f, 20f);
    private static readonly Vector3 Away = new(-20f, 1f, -20f);
    /// <summary>Seconds; long enough to walk out and in again while it plays.</summary>
    private const float ClipSeconds = 2f;

    private static AudioSource AddScreamVolume(World w, float volume = 1f)
    {
        var go = w.CreateObject("ScreamVolume");
        go.Transform.Position = VolumePoint;
        go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 3f, 3f); b.IsTrigger = true; });
        var source = go.AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioClip.Silent("scream", ClipSeconds);
            a.PlayOnAwake = false;
            a.Volume = volume;
        });
        go.AddComponent<NewScream>();
        return source;
    }

    [Theory]
    // stored "ScreamVolume" (null absent), volume set on the object, volume it plays at
    [InlineData(null, 1f, 1f)]
    [InlineData(0f, 0.8f, 0.8f)]
    [InlineData(-0.7f, 1f, 0.3f)]
    [InlineData(-0.35f, 0.5f, 0.15f)]
    // A value the slider could never have stored (a hand edit, a damaged file) is read as the slider keeps it.
    [InlineData(float.NaN, 0.8f, 0.8f)]
    [InlineData(float.PositiveInfinity, 0.8f, 0.8f)]
    [InlineData(float.NegativeInfinity, 0.8f, 0.8f)]
    [InlineData(1e30f, 0.8f, 0.8f)]
    [InlineData(0.5f, 0.8f, 0.8f)]
    [InlineData(-1e30f, 1f, 0.3f)]
    public void The_stored_offset_is_added_to_the_scream_volume(float? stored, float authored, float expected)
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        if (stored is { } v) g.Prefs.SetFloat(PreferenceKeys.ScreamVolume, v);
        g.OpenOffline();
        var source = AddScreamVolume(g.World, authored);
        g.Step();

        Assert.Equal(expected, source.Volume, 5);
        // Added once, before the first frame, not again every frame.
        g.Step(5);
        Assert.Equal(expected, source.Volume, 5);
    }

    [Fact]
    public void The_own_avatar_sets_it_off_but_never_restarts_it_while_it_plays()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        g.OpenOffline();
        var w = g.World;
        var source = AddScreamVolume(w);
        g.Step();
        Assert.False(source.IsPlaying);

        w.Teleport(VolumePoint);
        g.Step();
        Assert.True(source.IsPlaying);

        // Out and back in while it still plays: it runs on from where it was.
        w.Teleport(Away);
        g.StepSeconds(0.5f);
        w.Teleport(VolumePoint);
        g.Step();
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > 0.4f, $"restarted: {source.Time} s in");

        // Once it has ended, a later entry fires it again from the start.
        w.Teleport(Away);
        g.StepSeconds(ClipSeconds);
        Assert.False(source.IsPlaying);
        w.Teleport(VolumePoint);
        g.Step();
        Assert.True(source.IsPlaying);
        Assert.True(source.Time < 0.1f);
    }

    [Fact]
    public void Something_not_tagged_as_a_player_sets_nothing_off()
    {
        using var g = new GameWorld();
        TestMap.Register(g.World);
        g.OpenOffline();
        var w = g.World;
        var source = AddScreamVolume(w);
        var crate = w.CreateObject("crate");
        crate.Transform.Position = Away;
        crate.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        g.Step();

        crate.Transform.Position = VolumePoint;
        g.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Another_players_avatar_is_not_heard_screaming_here()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann");
        var bob = match.Enter("Bob");
        var source = AddScreamVolume(ann.World);
        match.Settle();

        // Bob walks into the spot on his own client; his copy on Ann's follows him there.
        bob.World.Teleport(VolumePoint);
        match.Settle();
        var bobsCopy = ann.World.FindGameObjectsWithTag(Wobblepot.Game.Match.GameTags.Player)
            .Single(p => !p.GetComponent<Wobblepot.Network.NetworkView>()!.IsMine);
        Assert.True(Vector3.Distance(bobsCopy.Transform.Position, VolumePoint) < 0.5f, "Bob's copy never arrived");
        Assert.False(source.IsPlaying);

        // Ann herself does set it off.
        ann.World.Teleport(VolumePoint);
        match.Step();
        Assert.True(source.IsPlaying);
    }
}
