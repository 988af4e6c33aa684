using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Rooms;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Support;

/// <summary>
/// A player who plays well, made of scripted input: it holds W and turns with the mouse, walking
/// the walkable grid's paths to a custard. Like the arrow it looks for the nearest custard, but
/// it passes over one the monster would reach first and, with the monster close behind, it heads
/// for the custard that leads away from it. It changes its mind only every
/// <see cref="ReactionFrames"/> frames, a player's reaction time. Everything it does is a function
/// of the world it sees, so a run is the same every time, and <see cref="Recording"/> keeps the
/// input it produced, frame by frame.
/// </summary>
public sealed class MatchBot
{
    /// <summary>A quarter of a second at 60 frames a second.</summary>
    public const int ReactionFrames = 15;
    /// <summary>The fastest the bot turns, degrees per frame (a quick flick of the mouse).</summary>
    private const float MaxTurnPerFrame = 12f;
    private const float PlayerSpeed = FPSInputController.RunSpeed;

    private readonly GameWorld _game;
    private readonly List<Vector3> _corners = new();
    private GameObject? _target;
    private GameObject? _avatar;
    private GameObject? _monster;
    private int _framesToThink;
    private int _waypoint;

    public MatchBot(GameWorld game) => _game = game;

    /// <summary>What the bot held and moved each frame: frame number, keys, mouse motion in pixels.</summary>
    public List<(int Frame, Key[] Keys, float MouseX)> Recording { get; } = new();

    public int Collected { get; private set; }
    public string? LastTarget => _target?.Name;

    private World World => _game.World;

    /// <summary>Sets the input for the coming frame. False once there is no avatar or no custard left to go for.</summary>
    public bool Act()
    {
        _avatar ??= World.Avatar();
        var avatar = _avatar;
        if (avatar is null || avatar.IsDestroyed) return Stop();
        if (_target is { IsDestroyed: true } || _target is { ActiveInHierarchy: false })
        {
            Collected++;
            _target = null;
        }
        if (_target is null || --_framesToThink <= 0) Think(avatar);
        if (_target is null) return Stop();

        var pixels = Steer(_game, avatar, _corners, ref _waypoint);
        Recording.Add((World.Time.FrameCount + 1, new[] { Key.W }, pixels));
        return true;
    }

    /// <summary>Holds W and turns the avatar with the mouse towards the next of <paramref name="corners"/>; returns the pixels moved.</summary>
    internal static float Steer(GameWorld game, GameObject avatar, List<Vector3> corners, ref int waypoint)
    {
        var here = avatar.Transform.Position;
        while (waypoint < corners.Count - 1 && Flat(corners[waypoint] - here).Length() < 1.2f) waypoint++;
        var to = Flat(corners[Math.Min(waypoint, corners.Count - 1)] - here);
        var facing = Flat(avatar.Transform.Forward);
        var turn = Math.Clamp(SignedAngle(facing, to), -MaxTurnPerFrame, MaxTurnPerFrame);
        var pixels = turn / DegreesPerPixel(game.World, avatar);
        game.Input.Press(Key.W);
        game.Input.MoveMouseBy(pixels, 0f);
        return pixels;
    }

    private bool Stop()
    {
        _game.Input.Release(Key.W);
        return false;
    }

    private void Think(GameObject avatar)
    {
        _framesToThink = ReactionFrames;
        var here = avatar.Transform.Position;
        _monster ??= World.Objects.FirstOrDefault(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)" && !o.IsDestroyed);
        var monsterAt = _monster is { IsDestroyed: false } m0 ? m0.Transform.Position : (Vector3?)null;
        // It knows everything, the monster's pace of the moment too.
        var monsterSpeed = MathF.Max(8f, _monster?.GetComponent<Wobblepot.Game.Monster.GrimbleTankMovement>()?.runspeed ?? 8f);

        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var custard in World.Custards())
        {
            var c = custard.Transform.Position;
            var mine = Flat(c - here).Length();
            var score = mine;
            if (monsterAt is { } m)
            {
                var theirs = Flat(c - m).Length();
                // One the monster would be at first is no use, and going past it is worse.
                if (theirs / monsterSpeed < mine / PlayerSpeed + 1.5f) score += 1000f;
                var toMonster = Flat(m - here);
                var toCustard = Flat(c - here);
                if (toMonster.Length() < 40f && toCustard.Length() > 0f)
                {
                    var towards = Vector2.Dot(Vector2.Normalize(toMonster), Vector2.Normalize(toCustard));
                    score += MathF.Max(0f, towards) * 80f;
                }
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = custard;
            }
        }
        if (best is null)
        {
            _target = null;
            return;
        }
        if (!ReferenceEquals(best, _target) || _corners.Count == 0 || _framesToThink == ReactionFrames)
        {
            _target = best;
            World.Navigation.SamplePosition(best.Transform.Position, 2f, out var stand);
            World.Navigation.CalculatePath(here - new Vector3(0f, 1f, 0f), stand, _corners);
            // Straight into the pot at the end: its trigger sits a little above the ground.
            _corners.Add(best.Transform.Position);
            _waypoint = 1;
        }
    }

    private static float DegreesPerPixel(World world, GameObject avatar)
    {
        var look = avatar.GetComponent<MouseLook>();
        return world.Input.MouseAxisScale * (look?.sensitivity ?? 1.5f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Degrees to turn right (positive) from <paramref name="from"/> to <paramref name="to"/>, seen from above.</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        var a = MathF.Atan2(from.X, from.Y);
        var b = MathF.Atan2(to.X, to.Y);
        return Mathx.DeltaAngle(a * 180f / MathF.PI, b * 180f / MathF.PI);
    }
}

/// <summary>Scripted input that runs the avatar along a line of X/Z points, over the walkable grid's paths between them.</summary>
public sealed class PathRunner(GameWorld game, Vector2[] points)
{
    private readonly List<Vector3> _corners = new();
    private int _waypoint;

    private GameObject? _avatar;

    public void Act()
    {
        _avatar ??= game.World.Avatar();
        var avatar = _avatar;
        if (avatar is null || avatar.IsDestroyed) return;
        if (_corners.Count == 0)
        {
            var here = avatar.Transform.Position - new Vector3(0f, 1f, 0f);
            _corners.Add(here);
            var step = new List<Vector3>();
            foreach (var p in points)
            {
                var goal = new Vector3(p.X, 0f, p.Y);
                game.World.Navigation.SamplePosition(goal, 5f, out goal);
                game.World.Navigation.CalculatePath(_corners[^1], goal, step);
                _corners.AddRange(step.Skip(1));
            }
            _waypoint = 1;
        }
        MatchBot.Steer(game, avatar, _corners, ref _waypoint);
    }
}
