namespace Wobblepot.Network.Authority;

/// <summary>
/// How often a peer may do one kind of thing: a burst of <paramref name="Burst"/> at once, then
/// <paramref name="PerSecond"/> more each second (a token bucket). A burst of 0 sets no limit.
/// <paramref name="AtStart"/> is what a newcomer may do at once (the whole burst when 0): a client
/// that comes back on a new connection does not bring a full allowance with it.
/// </summary>
public readonly record struct ActionRate(int Burst, double PerSecond, int AtStart = 0)
{
    public static ActionRate Unlimited => new(0, 0);

    public bool IsLimited => Burst > 0;
}

/// <summary>One peer's bucket for one <see cref="ActionRate"/>.</summary>
internal sealed class ActionBucket
{
    private double _tokens = double.NaN;
    private double _at;

    /// <summary>Refusals since the last allowed action: a peer that keeps going is flooding.</summary>
    public int RefusedInARow { get; private set; }

    /// <summary>Whether the bucket has filled up again by <paramref name="now"/>: it remembers nothing worth keeping.</summary>
    public bool IsRested(ActionRate rate, double now) =>
        double.IsNaN(_tokens) || !rate.IsLimited || _tokens + Math.Max(0, now - _at) * rate.PerSecond >= rate.Burst;

    /// <summary>
    /// Whether <see cref="Take"/> would allow the action now, without counting it; a refusal is
    /// counted in <see cref="RefusedInARow"/> when <paramref name="countRefusal"/>.
    /// </summary>
    public bool CanTake(ActionRate rate, double now, bool countRefusal = false)
    {
        var can = !rate.IsLimited || double.IsNaN(_tokens) || Math.Min(rate.Burst, _tokens + Math.Max(0, now - _at) * rate.PerSecond) >= 1;
        if (can) RefusedInARow = 0;
        else if (countRefusal) RefusedInARow++;
        return can;
    }

    /// <summary>Whether the action may happen now (seconds on the authority's clock); an allowed one is counted.</summary>
    public bool Take(ActionRate rate, double now)
    {
        if (!rate.IsLimited) return true;
        if (double.IsNaN(_tokens)) { _tokens = rate.AtStart > 0 ? Math.Min(rate.AtStart, rate.Burst) : rate.Burst; _at = now; }
        _tokens = Math.Min(rate.Burst, _tokens + Math.Max(0, now - _at) * rate.PerSecond);
        _at = now;
        if (_tokens >= 1)
        {
            _tokens -= 1;
            RefusedInARow = 0;
            return true;
        }
        RefusedInARow++;
        return false;
    }
}
