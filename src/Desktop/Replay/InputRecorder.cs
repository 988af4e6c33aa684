using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Replay;

/// <summary>
/// Passes another device's input through and writes each frame of it to a recording, with the
/// frame time (when not fixed) and the world's state hash at the end of the frame.
/// </summary>
public sealed class InputRecorder : IInputDevice, IDisposable
{
    private readonly IInputDevice _inner;
    private readonly TextWriter _output;
    private readonly bool _writeDeltaTime;
    private World? _world;
    private RecordedFrame? _pending;

    /// <param name="inner">Where the input really comes from.</param>
    /// <param name="output">Receives the recording; disposed with the recorder.</param>
    public InputRecorder(IInputDevice inner, TextWriter output, RecordingHeader header)
    {
        _inner = inner;
        _output = output;
        _writeDeltaTime = header.FixedDt is null;
        _output.WriteLine(InputRecordingFormat.WriteHeader(header));
    }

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
        _output.WriteLine(InputRecordingFormat.WriteFrame(frame));
        FramesWritten++;
    }

    public void Dispose()
    {
        if (_world is not null) _world.FrameEnded -= OnFrameEnded;
        _output.Flush();
        _output.Dispose();
    }
}
