using System.Diagnostics.CodeAnalysis;
using Wobblepot.Game.Match;
using Wobblepot.Network;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Monster;

/// <summary>
/// The monster's senses. Before the first frame it picks the nearest avatar as its target; online,
/// once that avatar is gone (caught, or its player left), the nearest one still there. Every frame
/// it measures the distance to it, tells the monster controller to
/// chase the first time the target comes within spotting distance, and to attack whenever the
/// target is within reach.
/// </summary>
public sealed class FindPlayers : Component
{
    /// <summary>Spotting distance, world units.</summary>
    public const float SpottingDistance = 200f;

    /// <summary>
    /// Shared by every monster of this client: the first one created in <paramref name="world"/>
    /// while no live one is referred to there. Every monster controller steers towards this one's
    /// <see cref="target"/>. Each world keeps its own, so several games in one process (tests,
    /// tools, a room of clients) each hunt their own players; one left behind by a scene that has
    /// gone does not count as live, so the next monster takes its place.
    /// </summary>
    public static FindPlayers? Instance(World world) => world.Services.Find<Shared>()?.Current;

    /// <summary>Tag of the objects that can be hunted.</summary>
    public string searchTag = GameTags.Player;
    /// <summary>The objects with <see cref="searchTag"/>, found once before the first frame.</summary>
    public List<GameObject> taggedGameObjects = new();
    /// <summary>Spotting distance, world units.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private float curdis = SpottingDistance;
    /// <summary>Last measured distance to <see cref="target"/>, world units.</summary>
    public float newdis;
    /// <summary>Set the first time the target comes within <see cref="curdis"/>; never cleared.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private bool hasspotted;
    /// <summary>Attack distance, world units.</summary>
    public float attackradius = 3.5f;
    /// <summary>The avatar hunted (set by code, not scene data).</summary>
    public GameObject? target;
    private GrimbleTankMovement? _grimbleTankMovement;

    /// <summary>Whether the target has been within spotting distance at least once.</summary>
    public bool HasSpotted => hasspotted;

    protected override void Awake()
    {
        var shared = World.Services.Find<Shared>();
        if (shared is null) World.Services.Set(shared = new Shared());
        if (!IsLive(shared.Current)) shared.Current = this;
        _grimbleTankMovement = GetComponent<GrimbleTankMovement>();
    }

    protected override void Start()
    {
        taggedGameObjects = World.FindGameObjectsWithTag(searchTag);
        if (target is null) target = GetNearestTaggedObject();
        else newdis = Distance(target);
    }

    /// <summary>Seconds between two looks for a new target once the old one is gone.</summary>
    public const float RetargetSeconds = 0.5f;
    private float _nextRetarget;

    protected override void Update()
    {
        if (target is null || target.IsDestroyed)
        {
            // Online, its player caught or gone, it hunts the nearest one still playing rather than
            // standing guard where the last one fell. Alone offline there is nobody else.
            if (World.Rooms().OfflineMode || World.Time.Time < _nextRetarget) return;
            _nextRetarget = World.Time.Time + RetargetSeconds;
            taggedGameObjects = World.FindGameObjectsWithTag(searchTag);
            target = GetNearestTaggedObject();
            if (target is null) return;
        }
        newdis = Distance(target);
        if (newdis <= curdis && !hasspotted)
        {
            hasspotted = true;
            if (_grimbleTankMovement is not null) _grimbleTankMovement.chase = true;
        }
        if (newdis <= attackradius && _grimbleTankMovement is not null) _grimbleTankMovement.attack = true;
    }

    protected override void OnDestroy()
    {
        if (World.Services.Find<Shared>() is { } shared && shared.Current == this) shared.Current = null;
    }

    /// <summary>The nearest of <see cref="taggedGameObjects"/>; of several equally near, the earliest in the list. Null for an empty list.</summary>
    public GameObject? GetNearestTaggedObject()
    {
        var best = float.PositiveInfinity;
        GameObject? result = null;
        var here = Transform.Position;
        foreach (var go in taggedGameObjects)
        {
            if (go is null || go.IsDestroyed) continue;
            var d = (go.Transform.Position - here).LengthSquared();
            if (d < best)
            {
                best = d;
                result = go;
            }
        }
        return result;
    }

    private float Distance(GameObject go) => (go.Transform.Position - Transform.Position).Length();

    // A reference counts while its component exists: not destroyed (its scene unloads destroy it).
    private static bool IsLive(FindPlayers? other) =>
        other is not null && !other.IsDestroyed && other.GameObject is { IsDestroyed: false };

    /// <summary>The world's slot for the shared monster senses.</summary>
    private sealed class Shared
    {
        public FindPlayers? Current;
    }
}
