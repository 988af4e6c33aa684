using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match.Scares;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Match;

/// <summary>
/// Captions for players who cannot hear the match: when captions are on (as they are for a new
/// player), a line at the bottom of the screen names each scream, scare, the monster's steps, the
/// howl that starts its hunt and the sting of it closing in, while they sound (and a moment
/// after), with the direction they come from. The monster's steps count only within their reach.
/// </summary>
public sealed class SoundCaptions : Component
{
    /// <summary>Seconds a line stays after its sound was last heard.</summary>
    public const float HoldSeconds = 2f;
    /// <summary>Closer than this (world units, along the ground) a sound is "nearby" rather than in a direction.</summary>
    public const float NearbyDistance = 2.5f;
    public const int FontSize = 24;
    public const float LineHeight = 38f, BottomMargin = 24f, LineWidth = 560f;

    /// <summary>Scene data: the backing behind each line and the font.</summary>
    public Texture? backing;
    public GuiFont? font;

    /// <summary>A shown line: what, from where, until when (game clock, seconds).</summary>
    public readonly record struct Line(CaptionKind Kind, CaptionDirection Direction, float Until);

    // Room for every kind at once, so a new line never grows the list in the middle of a hunt.
    private readonly List<Line> _lines = new(Enum.GetValues<CaptionKind>().Length);
    private readonly Dictionary<AudioSource, CaptionKind?> _kinds = new();

    /// <summary>The lines shown now, oldest first.</summary>
    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>Pixels kept between the captions and the chat's column, and from the window's right edge.</summary>
    public const float ColumnGap = 12f;

    /// <summary>
    /// Where a line goes: centred at the bottom; with a column at the left up to <paramref name="clearOfLeft"/>
    /// pixels (the online chat), beside it when the window is wide enough, so neither covers the other.
    /// </summary>
    public static Rect LineRect(float w, float h, int fromBottom, float clearOfLeft = 0f)
    {
        var x = w * 0.5f - LineWidth * 0.5f;
        if (clearOfLeft > 0f && x < clearOfLeft + ColumnGap && clearOfLeft + ColumnGap + LineWidth <= w - ColumnGap) x = clearOfLeft + ColumnGap;
        return new(x, h - BottomMargin - (fromBottom + 1) * LineHeight, LineWidth, LineHeight - 4f);
    }

    protected override void LateUpdate()
    {
        var now = World.Time.Time;
        for (var i = _lines.Count - 1; i >= 0; i--)
            if (_lines[i].Until < now) _lines.RemoveAt(i);
        if (!GameSettings.Captions.Read(World.Prefs))
        {
            _lines.Clear();
            return;
        }
        var ears = World.Audio.Listener?.Transform;
        foreach (var source in World.Audio.Sources)
        {
            if (KindOf(source) is not { } kind || !source.IsPlaying) continue;
            var offset = ears is null ? Vector3.Zero : source.Transform.Position - ears.Position;
            // Steps beyond their reach make no sound to caption.
            if (kind == CaptionKind.MonsterSteps && source.SpatialBlend > 0f && offset.Length() > source.MaxDistance) continue;
            var direction = kind == CaptionKind.Scare || ears is null ? CaptionDirection.AllAround : DirectionOf(offset, ears.Forward, ears.Right);
            Heard(kind, direction, now + HoldSeconds);
        }
    }

    private void Heard(CaptionKind kind, CaptionDirection direction, float until)
    {
        // A plain walk, no predicate: this runs every frame a captioned sound plays, and captions
        // are on for most players.
        for (var i = 0; i < _lines.Count; i++)
            if (_lines[i].Kind == kind)
            {
                _lines[i] = new Line(kind, direction, until);
                return;
            }
        _lines.Add(new Line(kind, direction, until));
    }

    // Each line's text made once per kind and direction in the player's language, not in every pass.
    private static readonly int Directions = Enum.GetValues<CaptionDirection>().Length;
    private readonly string?[] _texts = new string?[Enum.GetValues<CaptionKind>().Length * Enum.GetValues<CaptionDirection>().Length];
    private TextTable? _textsOf;

    // Made before the match, so the first line of a kind costs nothing in the frame it appears.
    protected override void Start()
    {
        var texts = GameTexts.For(World.Prefs);
        foreach (var kind in Enum.GetValues<CaptionKind>())
            foreach (var direction in Enum.GetValues<CaptionDirection>())
                TextOf(new Line(kind, direction, 0f), texts);
    }

    private string TextOf(Line line, TextTable texts)
    {
        // The language changed in the settings: the lines are made again in the new one.
        if (!ReferenceEquals(texts, _textsOf))
        {
            Array.Clear(_texts);
            _textsOf = texts;
        }
        return _texts[(int)line.Kind * Directions + (int)line.Direction] ??= Text(line, texts);
    }

    private CaptionKind? KindOf(AudioSource source)
    {
        if (_kinds.TryGetValue(source, out var known)) return known;
        var go = source.GameObject;
        CaptionKind? kind = go.GetComponent<NewScream>() is not null ? CaptionKind.Scream
            : go.GetComponent<RandomPopups>() is not null ? CaptionKind.Scare
            : go.GetComponent<MonsterGait>() is { } gait && gait.feet == source ? CaptionKind.MonsterSteps
            : go.GetComponentInParent<MonsterWake>() is { } wake && wake.call == source ? CaptionKind.MonsterHowl
            : go.GetComponent<ApproachSting>() is { } sting && sting.voice == source ? CaptionKind.MonsterClose
            : null;
        _kinds[source] = kind;
        return kind;
    }

    /// <summary>The direction of <paramref name="offset"/> on the ground, against the way the ears face and their right.</summary>
    public static CaptionDirection DirectionOf(Vector3 offset, Vector3 forward, Vector3 rightOfEars)
    {
        var flat = new Vector2(offset.X, offset.Z);
        if (flat.Length() < NearbyDistance) return CaptionDirection.Nearby;
        var ahead = new Vector2(forward.X, forward.Z);
        if (ahead.LengthSquared() < 1e-8f) ahead = Vector2.UnitY;
        ahead = Vector2.Normalize(ahead);
        var right = new Vector2(rightOfEars.X, rightOfEars.Z);
        right = right.LengthSquared() < 1e-8f ? new Vector2(ahead.Y, -ahead.X) : Vector2.Normalize(right);
        var angle = MathF.Atan2(Vector2.Dot(flat, right), Vector2.Dot(flat, ahead)) * 180f / MathF.PI;
        return angle switch
        {
            >= -45f and <= 45f => CaptionDirection.Ahead,
            > 45f and < 135f => CaptionDirection.Right,
            < -45f and > -135f => CaptionDirection.Left,
            _ => CaptionDirection.Behind,
        };
    }

    public static string Text(Line line, TextTable texts)
    {
        var what = line.Kind switch
        {
            CaptionKind.Scream => TextKeys.Captions.Scream,
            CaptionKind.Scare => TextKeys.Captions.Scare,
            CaptionKind.MonsterHowl => TextKeys.Captions.Howl,
            CaptionKind.MonsterClose => TextKeys.Captions.Close,
            _ => TextKeys.Captions.Steps,
        };
        var where = line.Direction switch
        {
            CaptionDirection.Nearby => TextKeys.Captions.Nearby,
            CaptionDirection.Ahead => TextKeys.Captions.Ahead,
            CaptionDirection.Right => TextKeys.Captions.Right,
            CaptionDirection.Behind => TextKeys.Captions.Behind,
            CaptionDirection.Left => TextKeys.Captions.Left,
            _ => TextKeys.Captions.Around,
        };
        return texts.Format(TextKeys.Captions.Line, texts.Get(what), texts.Get(where));
    }

    private GuiStyle? _style;
    private bool _lookedForChat;
    private float _chatColumn;

    protected override void OnGUI()
    {
        if (_lines.Count == 0) return;
        var gui = World.Gui;
        float w = World.Screen.Width, h = World.Screen.Height;
        var texts = GameTexts.For(World.Prefs);
        // Made once: the captions show in every pass of every frame while the monster walks.
        if (_style is null)
        {
            _style = new GuiStyle { Font = font, FontSize = FontSize, Alignment = TextAnchor.MiddleCenter };
            _style.Normal.Background = backing;
            _style.Normal.TextColor = Color.White;
        }
        // Looked for once: an online match has its chat at the lower left from the start.
        if (!_lookedForChat)
        {
            _lookedForChat = true;
            if (World.FindObjectsOfType<Chat.MultiplayerChat>().Any(c => !c.disablechat)) _chatColumn = Chat.MultiplayerChat.ColumnRight;
        }
        var style = _style;
        for (var i = 0; i < _lines.Count; i++)
            gui.Label(LineRect(w, h, _lines.Count - 1 - i, _chatColumn), TextOf(_lines[i], texts), style);
    }
}
