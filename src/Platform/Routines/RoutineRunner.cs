using System.Collections;
using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Routines;

/// <summary>
/// Runs every component's routines. A routine's first step runs when it is started; later steps
/// run after the frame's updates (next frame, elapsed waits, finished operations) or after drawing
/// (end of frame). A routine whose object is destroyed or inactive stops for good.
/// </summary>
public sealed class RoutineRunner
{
    // Time comparisons allow for float noise in fixed frame times (1/60 summed 300 times is not exactly 5).
    private const double TimeEpsilon = 1e-6;
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Nothing runs on an inactive object; the routine ends before its first step.
            r.IsDone = true;
            return r;
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsDone = true;
        _running.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == owner) { _running[i].IsDone = true; _running.RemoveAt(i); }
    }

    internal void StopAllOf(GameObject go)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner.GameObject == go) { _running[i].IsDone = true; _running.RemoveAt(i); }
    }

    /// <summary>Resumes routines waiting for the next frame, an elapsed wait or a finished operation.</summary>
    internal void RunAfterUpdate()
    {
        var now = _world.Time.TimeAsDouble;
        var frame = _world.Time.FrameCount;
        foreach (var r in Snapshot())
        {
            if (r.IsDone || r.Wait == WaitKind.EndOfFrame) continue;
            var ready = r.Wait switch
            {
                WaitKind.NextFrame => frame >= r.ReadyFrame,
                WaitKind.Seconds => now + TimeEpsilon >= r.ResumeAt,
                WaitKind.Operation => r.WaitingFor!.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
    }

    internal void RunEndOfFrame()
    {
        foreach (var r in Snapshot())
            if (!r.IsDone && r.Wait == WaitKind.EndOfFrame) Advance(r);
    }

    // The routines running now, copied so that routines started or stopped while they resume do
    // not disturb the walk; into a kept array, as this happens twice a frame.
    private ReadOnlySpan<Routine> Snapshot()
    {
        if (_snapshot.Length < _running.Count) _snapshot = new Routine[Math.Max(_running.Count, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        // Slots past the count keep nothing alive.
        Array.Clear(_snapshot, _running.Count, _snapshot.Length - _running.Count);
        return _snapshot.AsSpan(0, _running.Count);
    }

    private Routine[] _snapshot = Array.Empty<Routine>();

    private void Advance(Routine r)
    {
        var owner = r.Owner;
        while (true)
        {
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                Stop(r);
                return;
            }
            if (r.Top is not { } top)
            {
                Stop(r);
                return;
            }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.Log.Error($"Routine of {owner} failed: {e}");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    r.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.Seconds;
                    r.ResumeAt = _world.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    r.Wait = WaitKind.Operation;
                    r.WaitingFor = op;
                    return;
                default:
                    // Anything else counts as "next frame".
                    r.Wait = WaitKind.NextFrame;
                    r.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
