using System.Runtime.InteropServices;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// Ctrl+C and a polite kill (SIGTERM). While the game loop runs, the first one ends the loop between
/// frames, so the settings are saved as usual. Before the loop runs (a start that waits on
/// something) and for a second signal, the process ends the system's way: a stop request is never
/// left unanswered.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly PosixSignalRegistration _term;
    private readonly PosixSignalRegistration _interrupt;
    private volatile bool _loopRunning;

    public StopSignals()
    {
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>Cancelled by the first stop signal that arrives while the loop runs.</summary>
    public CancellationToken Token => _cancel.Token;

    /// <summary>From now on a first signal stops the loop instead of the process.</summary>
    public void LoopStarted() => _loopRunning = true;

    private void OnSignal(PosixSignalContext context)
    {
        if (_loopRunning && !_cancel.IsCancellationRequested)
        {
            context.Cancel = true;
            _cancel.Cancel();
        }
        // Otherwise the signal takes its usual course and ends the process.
    }

    public void Dispose()
    {
        _term.Dispose();
        _interrupt.Dispose();
        _cancel.Dispose();
    }
}
