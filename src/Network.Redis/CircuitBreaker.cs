namespace Wobblepot.Network.Redis;

/// <summary>
/// Whether the shared store is to be used, judged by how its commands fare: a run of failed or slow
/// answers opens it (the store is down: no claims are sent), a run of quick ones closes it again. An
/// open socket says nothing here; a hung or cut-off store keeps its socket open and answers nothing.
/// Thread-safe: every command's outcome is recorded from whichever thread saw it.
/// </summary>
public sealed class CircuitBreaker
{
    private readonly object _gate = new();
    private int _strikes;
    private int _goods;

    /// <param name="slowSeconds">An answer slower than this counts as a failure.</param>
    /// <param name="tripAfter">Failed or slow answers in a row that mark the store down.</param>
    /// <param name="closeAfter">Quick answers in a row that mark it up again.</param>
    public CircuitBreaker(double slowSeconds = 0.25, int tripAfter = 2, int closeAfter = 2)
    {
        SlowSeconds = slowSeconds;
        TripAfter = tripAfter;
        CloseAfter = closeAfter;
    }

    public double SlowSeconds { get; }
    public int TripAfter { get; }
    public int CloseAfter { get; }

    /// <summary>True while the store answers in time. A new breaker starts down: nothing has answered yet.</summary>
    public bool IsUp { get; private set; }

    /// <summary>Raised with the new state whenever it changes (on the thread that recorded the deciding answer).</summary>
    public event Action<bool>? Changed;

    /// <summary>One command's outcome: how long it took (seconds) and whether it succeeded.</summary>
    public void Record(double seconds, bool succeeded)
    {
        bool? changed = null;
        lock (_gate)
        {
            if (!succeeded || seconds > SlowSeconds)
            {
                _goods = 0;
                if (++_strikes >= TripAfter && IsUp) { IsUp = false; changed = false; }
            }
            else
            {
                _strikes = 0;
                if (++_goods >= CloseAfter && !IsUp) { IsUp = true; changed = true; }
            }
        }
        if (changed is { } up) Changed?.Invoke(up);
    }
}
