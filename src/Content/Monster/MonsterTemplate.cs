using System.Numerics;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;
using Wobblepot.Platform.Physics;
using Animator = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Content.Monster;

/// <summary>
/// The monster, "NoddleWumpNPC": its rig, senses and controller, the navigation agent they
/// steer, the stream that shows it to the other clients, its clips and sounds, and the catch
/// volume on its reach. Its origin stands between its feet, facing +Z.
/// </summary>
public static class MonsterTemplate
{
    public const string Name = RoomProtocol.MonsterTemplate;
    /// <summary>The child trigger that catches an avatar it touches.</summary>
    public const string ReachName = "Reach";
    /// <summary>Centre of the catch volume: in front of the chest, world units from the origin.</summary>
    public static readonly Vector3 ReachCentre = new(0f, 1.6f, 1.2f);
    public const float ReachRadius = 0.9f;

    /// <summary>The agent's settings (the controller sets its speed from then on).</summary>
    public const float AgentAcceleration = 24f;
    public const float AgentAngularSpeed = 360f;
    /// <summary>It stops this short of the target's centre, close enough for its reach to close.</summary>
    public const float AgentStoppingDistance = 0.8f;

    /// <summary>The drone is heard at full strength within this distance, fading to nothing at the far one (world units).</summary>
    public const float DroneNear = 4f;
    public const float DroneFar = 120f;
    public const float FootstepNear = 3f;
    public const float FootstepFar = 70f;
    /// <summary>
    /// Loudness of each voice, 0..1. Together they leave headroom when the monster is close, so the mix
    /// never clips, while the drone still carries well past where the fog hides the body.
    /// </summary>
    public const float DroneVolume = 0.8f, FootstepVolume = 0.5f, ShriekVolume = 0.55f;
    public const float ShriekNear = 6f;
    public const float ShriekFar = 90f;
    /// <summary>The howl that starts the hunt carries over the whole farm, quieter with distance but never gone.</summary>
    public const float HowlVolume = 0.7f, HowlNear = 40f, HowlFar = 600f;

    // The sounds are the same for every copy; made once.
    private static readonly Lazy<AudioClip> Drone = new(() => MonsterSounds.Drone());
    private static readonly Lazy<AudioClip> Shriek = new(() => MonsterSounds.Shriek());
    private static readonly Lazy<AudioClip> Howl = new(() => MonsterSounds.Howl());
    private static readonly Lazy<AudioClip[]> Footsteps = new(() => new[] { MonsterSounds.Footstep(0), MonsterSounds.Footstep(1), MonsterSounds.Footstep(2) });

    /// <summary>Makes the sounds and the skin every copy shares (see <see cref="ContentWarmup"/>).</summary>
    internal static void Prepare()
    {
        _ = Drone.Value;
        _ = Shriek.Value;
        _ = Howl.Value;
        _ = Footsteps.Value;
        _ = MonsterSkin.Texture;
    }

    public static GameObject Build(World world)
    {
        var root = world.CreateObject(Name);
        var body = MonsterRig.Build(world, root.Transform);
        var model = body.Model;
        root.AddComponent<MonsterDetail>(d =>
        {
            d.detailed.AddRange(body.Detailed);
            d.classic.AddRange(body.Classic);
        });

        var sync = root.AddComponent<MonsterSync>();
        root.AddComponent<NetworkView>(v => v.Observed.Add(sync));
        root.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = 6f;
            a.Acceleration = AgentAcceleration;
            a.AngularSpeed = AgentAngularSpeed;
            a.StoppingDistance = AgentStoppingDistance;
            a.Radius = 0.5f;
            a.Height = 3f;
        });
        root.AddComponent<FindPlayers>();
        root.AddComponent<GrimbleTankMovement>(m => m.model = model);

        var animator = AddMotion(root);
        var feet = root.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Volume = FootstepVolume;
            Place(s, FootstepNear, FootstepFar);
        });
        root.AddComponent<MonsterGait>(g =>
        {
            g.animator = animator;
            g.feet = feet;
            g.footsteps = Footsteps.Value;
            g.walkclipspeed = 6f;
            g.runclipspeed = 10f;
        });

        // The drone comes from the head, so it is heard from above and ahead of the body.
        var head = root.Transform.Find(MonsterRig.Model + "/" + MonsterRig.Head)!;
        var voice = world.CreateObject("Voice", head);
        voice.AddComponent<AudioSource>(s =>
        {
            s.Clip = Drone.Value;
            s.Loop = true;
            s.Volume = DroneVolume;
            s.PlayOnAwake = true;
            Place(s, DroneNear, DroneFar);
        });
        // The shriek has a voice of its own, so it never cuts the drone.
        var throat = world.CreateObject("Throat", head);
        var shriek = throat.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Volume = ShriekVolume;
            Place(s, ShriekNear, ShriekFar);
        });
        var gait = root.GetComponent<MonsterGait>()!;
        gait.throat = shriek;
        gait.shriek = Shriek.Value;
        // The howl as the hunt starts: from the head too, on a voice of its own.
        var call = world.CreateObject("Call", head);
        var howl = call.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Volume = HowlVolume;
            Place(s, HowlNear, HowlFar);
        });
        root.AddComponent<MonsterWake>(w =>
        {
            w.call = howl;
            w.howl = Howl.Value;
        });
        // Louder and further heard as the pots go, and howling at each of the last ones.
        var drone = voice.GetComponent<AudioSource>();
        root.AddComponent<MonsterDread>(d =>
        {
            d.voice = drone;
            d.feet = feet;
        });

        var reach = world.CreateObject(ReachName, root.Transform);
        reach.Transform.LocalPosition = ReachCentre;
        reach.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = ReachRadius;
        });
        reach.AddComponent<KillPlayer>(k => k.deathobj = DeathScreenTemplate.Name);
        return root;
    }

    /// <summary>
    /// The monster's look and motion without its senses or controller: both looks of the rig,
    /// the clip player with every clip, and the nerves over it. Returns the clip player.
    /// </summary>
    public static Animator AddMotion(GameObject root)
    {
        var animator = root.AddComponent<Animator>(a =>
        {
            a.AddClip(MonsterClips.Idle());
            a.AddClip(MonsterClips.Walk());
            a.AddClip(MonsterClips.Run());
            a.AddClip(MonsterClips.Attack());
        });
        var bones = root.Transform.Find(MonsterRig.Model)!;
        root.AddComponent<MonsterTwitch>(t =>
        {
            foreach (var path in MonsterRig.AllFingers)
            {
                t.fingers.Add(bones.Find(path)!);
                t.fingerrest.Add(Platform.Mathematics.Mathx.Euler(MonsterRig.RestPose[path]));
            }
            t.head = bones.Find(MonsterRig.Head);
            t.jaw = bones.Find(MonsterRig.Jaw);
        });
        return animator;
    }

    // Fully in the world: louder near, panned by direction, gone past the far distance.
    private static void Place(AudioSource s, float near, float far)
    {
        s.SpatialBlend = 1f;
        s.MinDistance = near;
        s.MaxDistance = far;
        s.Rolloff = AudioRolloff.Linear;
    }
}
