using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Replay;

/// <summary>
/// Passes another device's input through and writes each frame of it to a recording, with the
/// frame time (when not fixed) and the world's state hash at the end of the frame. Each frame's
/// line reaches the file at the end of that frame, so a run that is killed keeps its recording so
/// far; a recording that cannot be written (a full disk) stops with one line, and the game plays on.
/// </summary>
public sealed class InputRecorder : IInputDevice, IDisposable
{
    private readonly IInputDevice _inner;
    private readonly TextWriter _output;
    private readonly string _name;
    private readonly bool _writeDeltaTime;
    private bool _stopped;
    private World? _world;
    private RecordedFrame? _pending;

    /// <param name="inner">Where the input really comes from.</param>
    /// <param name="output">Receives the recording; disposed with the recorder.</param>
    /// <param name="name">What the log calls the recording (its file name).</param>
    public InputRecorder(IInputDevice inner, TextWriter output, RecordingHeader header, string name = "the recording")
    {
        _inner = inner;
        _output = output;
        _name = name;
        _writeDeltaTime = header.FixedDt is null;
        // Buffered until the end of the first frame, when the world's log can hear about a failure.
        _output.WriteLine(InputRecordingFormat.WriteHeader(header));
    }

    /// <summary>Writing failed and the recording stopped; the file holds the frames before the failure, at most.</summary>
    public bool Stopped => _stopped;

    /// <summary>Frames written so far.</summary>
    public int FramesWritten { get; private set; }

    /// <summary>Starts writing a line at the end of each of <paramref name="world"/>'s frames.</summary>
    public void Attach(World world)
    {
        _world = world;
        world.FrameEnded += OnFrameEnded;
    }

    public InputSnapshot Poll(int frame)
    {
        var snapshot = _inner.Poll(frame);
        // A copy, so a device that reuses its snapshot cannot change what was recorded.
        _pending = new RecordedFrame(frame, snapshot.Clone(), null, null);
        return snapshot;
    }

    private void OnFrameEnded()
    {
        if (_world is null || _pending is null) return;
        var frame = _pending with
        {
            // The frame's own time, paused or not: a replay feeds it back to the clock, which pauses by itself.
            DeltaTime = _writeDeltaTime ? _world.Time.FrameDeltaTime : null,
            StateHash = WorldStateHash.Of(_world),
        };
        _pending = null;
        if (_stopped) return;
        try
        {
            _output.WriteLine(InputRecordingFormat.WriteFrame(frame));
            _output.Flush();
            FramesWritten++;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            _stopped = true;
            _world.Log.Error($"Could not write the recording {_name} ({e.Message}); recording stopped after {FramesWritten} frames, the game plays on.");
        }
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    public void Dispose()
    {
        if (_world is not null) _world.FrameEnded -= OnFrameEnded;
        try
        {
            if (!_stopped) _output.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            _stopped = true;
            _world?.Log.Error($"Could not write the recording {_name} ({e.Message}); it ends after {FramesWritten} frames.");
        }
        // Whatever is left in a failed writer's buffer cannot be written either.
        try { _output.Dispose(); }
        catch (Exception e) when (IsWriteFailure(e)) { }
    }
}
