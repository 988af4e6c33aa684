using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Player;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Match;

/// <summary>
/// On the death screen of an online match: once the face that caught the player has been seen,
/// the red veil lifts and the screen's eye follows one of the players still in the match, from
/// behind and a little above; a click changes to the next one. The button back to the menu stays,
/// moved to the foot of the screen. The caught player's monster leaves the match with it. Offline
/// there is nobody to watch, and this does nothing.
/// </summary>
public sealed class WatchTheLiving : Component
{
    /// <summary>Seconds of the catch itself before the watching starts (and the own monster leaves).</summary>
    public const float StartSeconds = 3f;
    /// <summary>Where the eye stands from the watched avatar: this far behind, this high above its middle.</summary>
    public const float Behind = 4.5f, Above = 2.2f;
    /// <summary>How far the eye keeps in front of a wall or roof between it and the watched head, world units.</summary>
    public const float WallMargin = 0.3f;
    /// <summary>Height above the avatar's middle the eye looks at, world units.</summary>
    private const float LookHeight = 0.8f;
    /// <summary>
    /// Canvas units from the screen's top-right corner to the button's while watching: the foot of
    /// the screen is the chat's (lower left, growing upwards) and the captions' (beside it), and the
    /// top middle the line naming whom you watch.
    /// </summary>
    public static readonly Vector2 WatchingButtonCorner = new(-20f, 16f);

    /// <summary>Template data: the eye, its catch view, the veil, the message and the button's place.</summary>
    public Transform? eye;
    public DeathCamera? deathcamera;
    public DeathVeil? deathveil;
    public UiButton? button;

    private float _started;
    private bool _watching;
    private int _watched;
    private GameObject? _current;
    private GuiStyle? _style;

    /// <summary>The avatar watched now, or null.</summary>
    public GameObject? Watched => _watching ? _current : null;
    public bool IsWatching => _watching;

    protected override void Awake()
    {
        _started = World.Time.Time;
        if (World.Rooms().OfflineMode) Enabled = false;
    }

    protected override void Update()
    {
        if (!_watching)
        {
            if (World.Time.Time - _started < StartSeconds) return;
            BeginWatching();
        }
        var living = Living();
        if (living.Count == 0)
        {
            _current = null;
            return;
        }
        var overButton = button is not null && button.State != UiButtonState.Normal;
        if (World.Input.GetMouseButtonDown(MouseButton.Left) && !overButton) _watched++;
        _watched = ((_watched % living.Count) + living.Count) % living.Count;
        _current = living[_watched];
    }

    protected override void LateUpdate()
    {
        if (!_watching || _current is null || _current.IsDestroyed || eye is null) return;
        var target = _current.Transform;
        var ahead = target.Forward with { Y = 0f };
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.UnitZ;
        ahead = Vector3.Normalize(ahead);
        var head = target.Position + Vector3.UnitY * LookHeight;
        var from = target.Position - ahead * Behind + Vector3.UnitY * Above;
        // Under a porch roof or with a wall behind, the eye would stand inside it and see nothing
        // but its boards: it comes in front of whatever stands between it and the head.
        var back = from - head;
        var length = back.Length();
        if (length > 1e-3f && World.Physics.Raycast(head, back, length, out var hit))
            from = head + back / length * MathF.Max(WallMargin, hit.Distance - WallMargin);
        eye.Position = from;
        eye.Rotation = Mathx.LookRotation(head - from);
    }

    private void BeginWatching()
    {
        _watching = true;
        if (deathcamera is not null) deathcamera.Enabled = false;
        if (deathveil is not null)
        {
            deathveil.Enabled = false;
            if (deathveil.veil is not null) deathveil.veil.Color = deathveil.veil.Color with { A = 0f };
            if (deathveil.message is not null) deathveil.message.Color = deathveil.message.Color with { A = 0f };
            if (deathveil.plate is not null) deathveil.plate.Color = deathveil.plate.Color with { A = 1f };
            if (deathveil.caption is not null) deathveil.caption.Color = deathveil.caption.Color with { A = 1f };
        }
        // The button stays, out of the way in the top-right corner.
        if (button?.GetComponent<UiRect>() is { } rect) rect.Place(new Vector2(1f, 0f), WatchingButtonCorner, rect.OffsetMax - rect.OffsetMin, new Vector2(1f, 0f));
        // This player's monster hunts nobody now: it leaves the match with its player.
        var rooms = World.Rooms();
        foreach (var monster in World.FindObjectsOfType<GrimbleTankMovement>())
            if (!monster.IsDestroyed && monster.IsMine && !monster.GameObject.IsDestroyPending) rooms.Destroy(monster.GameObject);
    }

    /// <summary>The other players' avatars still in the match, in the order of their players.</summary>
    public List<GameObject> Living()
    {
        var list = new List<(int Actor, GameObject Avatar)>();
        foreach (var handler in World.FindObjectsOfType<PlayerHandler>())
        {
            if (handler.IsDestroyed || handler.GameObject.IsDestroyPending || !handler.GameObject.ActiveInHierarchy) continue;
            var view = handler.GameObject.GetComponent<NetworkView>();
            if (view is null || view.IsMine) continue;
            list.Add((view.OwnerActorNumber, handler.GameObject));
        }
        list.Sort((a, b) => a.Actor.CompareTo(b.Actor));
        return list.Select(e => e.Avatar).ToList();
    }

    /// <summary>The line naming whom you watch, at the top middle of a window <paramref name="w"/> pixels wide.</summary>
    public static Rect LabelRect(float w) => new(w / 2f - 300f, 16f, 600f, 40f);

    protected override void OnGUI()
    {
        if (!_watching) return;
        var gui = World.Gui;
        float w = World.Screen.Width;
        _style ??= new GuiStyle { FontSize = 24, Alignment = TextAnchor.MiddleCenter, Normal = { TextColor = Color.White } };
        var prefs = World.Prefs;
        var text = _current?.GetComponent<NetworkView>()?.Owner is { } owner
            ? OnlineTexts.Watching(prefs, RoomNotices.NameOf(owner))
            : OnlineTexts.NobodyToWatch(prefs);
        var rect = LabelRect(w);
        gui.Color = new Color(0f, 0f, 0f, 0.8f);
        gui.Label(rect with { X = rect.X + 2f, Y = rect.Y + 2f }, text, _style);
        gui.Color = Color.White;
        gui.Label(rect, text, _style);
    }
}
