using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Replay;

/// <summary>
/// Plays back a recording made by <see cref="InputRecorder"/>: each frame gets the input recorded
/// for its number (none after the end). Frames are read as the replay reaches them, a line or two
/// ahead, so a recording of any length costs no more memory than a few frames; frames are asked
/// for in order. Once attached to a world it compares the state hash at the end of every frame
/// with the recorded one and notes the first frame that differs.
/// </summary>
public sealed class ReplayInputDevice : IInputDevice, IDisposable
{
    private readonly IEnumerator<RecordedFrame> _source;
    /// <summary>Frames read but not yet passed, in order; the first is the earliest not before the frame last asked for.</summary>
    private readonly Queue<RecordedFrame> _ahead = new();
    private readonly IDisposable? _owned;
    private bool _sourceEnded;
    private World? _world;

    /// <param name="frames">The recorded frames in increasing frame order; enumerated as the replay goes.</param>
    /// <param name="owned">Closed with the device (the file the frames come from).</param>
    public ReplayInputDevice(RecordingHeader header, IEnumerable<RecordedFrame> frames, IDisposable? owned = null)
    {
        Header = header;
        _source = InOrder(frames).GetEnumerator();
        _owned = owned;
        // The first frame is read now, so a recording broken from its first frame on is refused at the start.
        Fill(1);
        if (ReadError is { } error) throw new InvalidDataException(error);
    }

    public RecordingHeader Header { get; }
    /// <summary>Number of the last recorded frame read so far: the recording's last frame once it has been read to its end.</summary>
    public int LastFrame { get; private set; }
    /// <summary>The first frame whose end state differed from the recording, if any.</summary>
    public int? DivergedAtFrame { get; private set; }
    /// <summary>Why the rest of the recording could not be read (naming the line), once that happened; from then on frames have no input.</summary>
    public string? ReadError { get; private set; }

    /// <summary>Opens a recording file and reads its first line and first frame; a malformed start throws <see cref="InvalidDataException"/> naming the line.</summary>
    public static ReplayInputDevice Load(string path)
    {
        var reader = new StreamReader(path);
        try
        {
            var header = ReadHeader(reader);
            return new ReplayInputDevice(header, ReadFrames(reader), reader);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    /// <summary>Reads a whole recording at once, refusing it if any line is malformed.</summary>
    public static ReplayInputDevice Read(TextReader reader)
    {
        var header = ReadHeader(reader);
        return new ReplayInputDevice(header, ReadFrames(reader).ToList());
    }

    private static RecordingHeader ReadHeader(TextReader reader) =>
        InputRecordingFormat.ReadHeader(RecordingLineReader.ReadLine(reader, 1) ?? throw new InvalidDataException("the recording is empty."));

    /// <summary>The frame lines after the header, checked to count from 1 upwards as the recorder writes them.</summary>
    private static IEnumerable<RecordedFrame> ReadFrames(TextReader reader)
    {
        var lineNumber = 1;
        var previous = 0;
        while (RecordingLineReader.ReadLine(reader, lineNumber + 1) is { } line)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var frame = InputRecordingFormat.ReadFrame(line, lineNumber);
            if (frame.Frame <= previous) throw OutOfOrder(frame.Frame, previous, $"line {lineNumber}: ");
            previous = frame.Frame;
            yield return frame;
        }
    }

    private static IEnumerable<RecordedFrame> InOrder(IEnumerable<RecordedFrame> frames)
    {
        var previous = 0;
        foreach (var f in frames)
        {
            if (f.Frame <= previous) throw OutOfOrder(f.Frame, previous, "");
            previous = f.Frame;
            yield return f;
        }
    }

    private static InvalidDataException OutOfOrder(int frame, int previous, string where) => new(
        frame < 1 ? $"{where}frame {frame}: frames count from 1."
        : frame == previous ? $"{where}frame {frame} is recorded twice."
        : $"{where}frame {frame} comes after frame {previous}; frames are recorded in order.");

    public InputSnapshot Poll(int frame) => At(frame) is { } f ? f.Input.Clone() : new InputSnapshot();

    /// <summary>The frame time recorded for <paramref name="frame"/>, in seconds, when the run had no fixed one.</summary>
    public float? DeltaTimeFor(int frame) => At(frame)?.DeltaTime;

    /// <summary>True when no frame after <paramref name="frame"/> is recorded (reading ahead as far as needed to know).</summary>
    public bool EndsAt(int frame)
    {
        At(frame);
        if (_ahead.TryPeek(out var first) && first.Frame > frame) return false;
        Fill(2);
        return _ahead.Count < 2;
    }

    /// <summary>The recorded frame <paramref name="frame"/>, if there is one; frames before it are let go.</summary>
    private RecordedFrame? At(int frame)
    {
        while (true)
        {
            Fill(1);
            if (!_ahead.TryPeek(out var first)) return null;
            if (first.Frame >= frame) return first.Frame == frame ? first : null;
            _ahead.Dequeue();
        }
    }

    private void Fill(int count)
    {
        while (_ahead.Count < count && !_sourceEnded)
        {
            try
            {
                if (_source.MoveNext())
                {
                    _ahead.Enqueue(_source.Current);
                    LastFrame = _source.Current.Frame;
                    continue;
                }
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                ReadError = e.Message;
            }
            _sourceEnded = true;
            _source.Dispose();
        }
    }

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
        if (At(frame) is not { StateHash: { } expected }) return;
        if (WorldStateHash.Of(_world) == expected) return;
        DivergedAtFrame = frame;
        _world.Log.Warning($"Replay went another way than the recording at frame {frame}.");
    }

    public void Dispose()
    {
        if (_world is not null) _world.FrameEnded -= OnFrameEnded;
        _source.Dispose();
        _owned?.Dispose();
    }
}
