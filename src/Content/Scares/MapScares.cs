using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Content.Scares;

/// <summary>
/// The farm's scares and turning props: scream volumes where a player least wants a scream (just
/// inside the farmhouse door, behind the barn, at the pond's edge, beside the scarecrow), the
/// random scare that stings at odd minutes wherever the player is, and the spinners on the
/// windmill's sails and the barn's weather vane. Scares belong to neither drawn set, so they
/// work in both graphics modes.
/// </summary>
public static class MapScares
{
    public const string RootName = "Scares";
    public const string RandomScareName = "RandomPopups";

    /// <summary>The windmill's sails, degrees per second about their axle (own z).</summary>
    public static readonly Vector3 SailSpeed = new(0f, 0f, 14f);
    /// <summary>The weather vane, degrees per second about its post (own y): a slow, restless swing round.</summary>
    public static readonly Vector3 VaneSpeed = new(0f, 9f, 0f);

    /// <summary>One scream volume: a box standing on the ground (centre X/Z, size in world units, yaw in degrees) and its sound.</summary>
    public sealed record Spot(string Name, Vector2 Centre, Vector3 Size, float Yaw, Func<AudioClip> Sound);

    // Clips are the same for every build of the map; made once, on first use.
    private static readonly Lazy<AudioClip> DoorScream = new(() => ScareMix.Layer(ScareSounds.CreakingDoor(), ScareSounds.Scream(0), 0.85f, "Doorway scream"));
    private static readonly Lazy<AudioClip> BarnScream = new(() => ScareSounds.Scream(1));
    private static readonly Lazy<AudioClip> PondShriek = new(() => ScareSounds.DistantShriek());
    private static readonly Lazy<AudioClip> ScarecrowScream = new(() => ScareMix.Layer(ScareSounds.Sting(17), ScareSounds.Scream(2), 0.05f, "Scarecrow scream"));
    private static readonly Lazy<AudioClip> RandomSting = new(() => ScareSounds.Sting());

    /// <summary>Makes the scream clips (see <see cref="ContentWarmup"/>).</summary>
    internal static void Prepare()
    {
        _ = DoorScream.Value;
        _ = BarnScream.Value;
        _ = PondShriek.Value;
        _ = ScarecrowScream.Value;
        _ = RandomSting.Value;
    }

    /// <summary>Where the screams wait.</summary>
    public static IReadOnlyList<Spot> Spots { get; } = new[]
    {
        // Just inside the front door: the first step into the dark hall.
        new Spot("Scream farmhouse doorway", new Vector2(1.5f, 9.1f), new Vector3(1.8f, 4f, 1.4f), 0f, () => DoorScream.Value),
        // The narrow strip between the barn's west wall and the trees.
        new Spot("Scream behind the barn", new Vector2(-44f, 22f), new Vector3(4f, 5f, 10f), 0f, () => BarnScream.Value),
        // Where the path reaches the water.
        new Spot("Scream at the pond edge", new Vector2(39.5f, -34f), new Vector3(5f, 5f, 5f), 35f, () => PondShriek.Value),
        // Close enough to see the scarecrow's face.
        new Spot("Scream by the scarecrow", new Vector2(-43f, -52f), new Vector3(4f, 5f, 4f), 0f, () => ScarecrowScream.Value),
    };

    /// <summary>Builds the scares and dresses the turning props; call it from the map scene's builder, after the props exist.</summary>
    public static GameObject Build(World world)
    {
        var root = world.CreateObject(RootName);
        foreach (var spot in Spots) ScreamVolume(world, root.Transform, spot);

        var random = world.CreateObject(RandomScareName, root.Transform);
        random.AddComponent<AudioSource>(a =>
        {
            a.Clip = RandomSting.Value;
            a.PlayOnAwake = false;
            // Heard the same wherever the player stands.
            a.SpatialBlend = 0f;
            a.Volume = 0.9f;
        });
        random.AddComponent<RandomPopups>();

        Spin(world, MapProps.WindmillBlades, go => go.AddComponent<Rotator>(r => r.eulersPerSecond = SailSpeed));
        Spin(world, MapProps.WeatherVane, go => go.AddComponent<SimpleRotation>(r => r.rotation = VaneSpeed));
        return root;
    }

    private static void ScreamVolume(World world, Transform parent, Spot spot)
    {
        var go = world.CreateObject(spot.Name, parent);
        // The box stands on the ground, reaching well above head height.
        go.Transform.Position = new Vector3(spot.Centre.X, MapTerrain.Height(spot.Centre.X, spot.Centre.Y) + spot.Size.Y * 0.5f - 0.5f, spot.Centre.Y);
        go.Transform.Rotation = Platform.Mathematics.Mathx.Euler(0f, spot.Yaw, 0f);
        go.AddComponent<BoxCollider>(b =>
        {
            b.Size = spot.Size;
            b.IsTrigger = true;
        });
        go.AddComponent<AudioSource>(a =>
        {
            a.Clip = spot.Sound();
            a.PlayOnAwake = false;
            // Right in the player's ears, not placed out in the fog.
            a.SpatialBlend = 0f;
            a.Volume = 1f;
        });
        go.AddComponent<NewScream>();
    }

    /// <summary>Adds a spinner to the named part; a map without it just has nothing to turn.</summary>
    private static void Spin(World world, string name, Action<GameObject> add)
    {
        var moving = world.Find(MapProps.MovingRoot);
        var part = moving?.Transform.FindDeep(name)?.GameObject ?? world.Find(name);
        if (part is not null) add(part);
    }
}
