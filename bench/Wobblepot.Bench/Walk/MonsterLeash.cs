using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Bench.Walk;

/// <summary>
/// Keeps the monster hunting without catching anybody: whenever it has come within
/// <see cref="HoldDistance"/> of the avatar, the harness puts it back on the far side of the
/// house loop (between frames), from where it hunts on. The figures that use it say so.
/// The monster is woken at once rather than after its grace in the den, so every measured frame
/// has it hunting.
/// </summary>
public sealed class MonsterLeash
{
    /// <summary>World units; well outside the monster's reach.</summary>
    public const float HoldDistance = 14f;

    private readonly World _world;
    private readonly Func<HouseLoop?> _loop;

    public MonsterLeash(World world, Func<HouseLoop?> loop)
    {
        _world = world;
        _loop = loop;
        world.FrameEnded += Check;
    }

    /// <summary>Times the monster was put back.</summary>
    public int SentBack { get; private set; }
    /// <summary>Frames in which the monster was moving towards the avatar's side of the map.</summary>
    public int FramesHunting { get; private set; }
    public int FramesSeen { get; private set; }
    /// <summary>False: the leash lets go (something else keeps the monster off).</summary>
    public bool Holding { get; set; } = true;

    private Vector3? _lastMonster;

    private void Check()
    {
        if (!Holding || _loop() is not { } loop || OwnObjects.Avatar(_world) is not { } avatar) return;
        if (OwnObjects.Monster(_world) is not { } monster) return;
        if (monster.GetComponent<MonsterWake>() is { Hunting: false } wake) wake.WakeNow();
        var m = monster.Transform.Position;
        var a = avatar.Transform.Position;
        FramesSeen++;
        if (_lastMonster is { } before && Vector3.Distance(before, m) > 0.01f && Vector3.Distance(m, a) < Vector3.Distance(before, a)) FramesHunting++;
        _lastMonster = m;
        if (Vector3.Distance(m, a) > HoldDistance) return;
        var far = loop.Stops[(loop.NearestStop(a) + loop.Stops.Count / 2) % loop.Stops.Count];
        monster.GetComponent<NavMeshAgent>()?.Warp(far);
        _lastMonster = null;
        SentBack++;
    }
}
