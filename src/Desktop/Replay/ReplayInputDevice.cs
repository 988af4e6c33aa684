using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Replay;

/// <summary>
/// Plays back a recording made by <see cref="InputRecorder"/>: each frame gets the input recorded
/// for its number (none after the end). Once attached to a world it compares the state hash at the
/// end of every frame with the recorded one and notes the first frame that differs.
/// </summary>
public sealed class ReplayInputDevice : IInputDevice
{
    private readonly Dictionary<int, RecordedFrame> _frames;
    private World? _world;

    public ReplayInputDevice(RecordingHeader header, IEnumerable<RecordedFrame> frames)
    {
        Header = header;
        _frames = new Dictionary<int, RecordedFrame>();
        foreach (var f in frames)
        {
            if (f.Frame < 1) throw new InvalidDataException($"frame {f.Frame}: frames count from 1.");
            if (!_frames.TryAdd(f.Frame, f)) throw new InvalidDataException($"frame {f.Frame} is recorded twice.");
        }
        LastFrame = _frames.Count == 0 ? 0 : _frames.Keys.Max();
    }

    public RecordingHeader Header { get; }
    /// <summary>Number of the last recorded frame; 0 for an empty recording.</summary>
    public int LastFrame { get; }
    /// <summary>The first frame whose end state differed from the recording, if any.</summary>
    public int? DivergedAtFrame { get; private set; }

    /// <summary>Reads a recording file; a malformed one throws <see cref="InvalidDataException"/> naming the line.</summary>
    public static ReplayInputDevice Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader);
    }

    public static ReplayInputDevice Read(TextReader reader)
    {
        var first = reader.ReadLine() ?? throw new InvalidDataException("the recording is empty.");
        var header = InputRecordingFormat.ReadHeader(first);
        var frames = new List<RecordedFrame>();
        var lineNumber = 1;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            frames.Add(InputRecordingFormat.ReadFrame(line, lineNumber));
        }
        return new ReplayInputDevice(header, frames);
    }

    public InputSnapshot Poll(int frame) =>
        _frames.TryGetValue(frame, out var f) ? f.Input.Clone() : new InputSnapshot();

    /// <summary>The frame time recorded for <paramref name="frame"/>, in seconds, when the run had no fixed one.</summary>
    public float? DeltaTimeFor(int frame) => _frames.TryGetValue(frame, out var f) ? f.DeltaTime : null;

    /// <summary>Starts checking the world's state against the recording at the end of each frame.</summary>
    public void Attach(World world)
    {
        _world = world;
        world.FrameEnded += OnFrameEnded;
    }

    private void OnFrameEnded()
    {
        if (_world is null || DivergedAtFrame is not null) return;
        var frame = _world.Time.FrameCount;
        if (!_frames.TryGetValue(frame, out var f) || f.StateHash is not { } expected) return;
        if (WorldStateHash.Of(_world) == expected) return;
        DivergedAtFrame = frame;
        _world.Log.Warning($"Replay went another way than the recording at frame {frame}.");
    }
}
