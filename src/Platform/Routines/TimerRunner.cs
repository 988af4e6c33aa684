using System.Reflection;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Routines;

/// <summary>
/// Timers that call a component's method by name: once after a delay, or repeatedly at a fixed
/// interval. A timer with no delay makes its first call in the same frame it is set up.
/// </summary>
public sealed class TimerRunner
{
    private const double TimeEpsilon = 1e-6;
    private readonly World _world;
    private readonly List<Timer> _timers = new();

    internal TimerRunner(World world) => _world = world;

    private sealed class Timer
    {
        public required Component Owner;
        public required string Method;
        public required MethodInfo Info;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    internal void Add(Component owner, string methodName, float delay, float rate)
    {
        var info = owner.GetType().GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (info is null)
        {
            _world.Log.Error($"{owner}: no method '{methodName}' to call on a timer.");
            return;
        }
        _timers.Add(new Timer { Owner = owner, Method = methodName, Info = info, Due = _world.Time.TimeAsDouble + Math.Max(0f, delay), Rate = rate });
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var t in _timers)
            if (t.Owner == owner && (methodName is null || t.Method == methodName)) t.Cancelled = true;
        _timers.RemoveAll(t => t.Cancelled);
    }

    internal bool IsInvoking(Component owner, string methodName) =>
        _timers.Exists(t => !t.Cancelled && t.Owner == owner && t.Method == methodName);

    internal void Run()
    {
        var now = _world.Time.TimeAsDouble;
        // Copied into a kept array: timers added or cancelled by a call wait for the next round.
        if (_snapshot.Length < _timers.Count) _snapshot = new Timer[Math.Max(_timers.Count, _snapshot.Length * 2)];
        _timers.CopyTo(_snapshot);
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _snapshot[i];
            if (t.Cancelled) continue;
            if (t.Owner.IsDestroyed) { t.Cancelled = true; continue; }
            if (now + TimeEpsilon < t.Due) continue;
            // A timer skips its calls while its object is inactive; a disabled component still gets them.
            if (t.Owner.GameObject.ActiveInHierarchy)
            {
                try { t.Info.Invoke(t.Owner, null); }
                catch (TargetInvocationException e) { _world.Log.Error($"{t.Owner}.{t.Method} failed: {e.InnerException}"); }
            }
            if (t.Rate > 0f) t.Due += t.Rate;
            else t.Cancelled = true;
        }
        Array.Clear(_snapshot, 0, count);
        _timers.RemoveAll(t => t.Cancelled);
    }

    private Timer[] _snapshot = Array.Empty<Timer>();
}
