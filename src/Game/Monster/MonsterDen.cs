using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Monster;

/// <summary>
/// Scene data of a map whose monster makes an entrance: the pace of the hunt at each time of
/// day, on the point where the monster appears. A monster in a scene without a den hunts from
/// its first frame at its plain speeds.
/// </summary>
public sealed class MonsterDen : Component
{
    /// <summary>Day, dusk and night, in time-of-day order.</summary>
    public HuntPace[] paces = { HuntPace.Day, HuntPace.Dusk, HuntPace.Night };

    /// <summary>The pace for a time of day (0 day, 1 dusk, 2 night); any other value plays as day.</summary>
    public HuntPace PaceFor(int timeOfDay) => (uint)timeOfDay < (uint)paces.Length ? paces[timeOfDay] : paces[0];
}
