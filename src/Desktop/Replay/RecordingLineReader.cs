using System.Text;

namespace Wobblepot.Desktop.Replay;

/// <summary>
/// Reads the lines of a recording with a cap on their length, so a file that is not a recording
/// (a device such as /dev/zero, a binary file without line breaks) is refused instead of read
/// into memory whole.
/// </summary>
public static class RecordingLineReader
{
    /// <summary>Characters a recording line may have; recorded frames are far shorter, even with pasted text.</summary>
    public const int MaxLineLength = 1 << 20;

    /// <summary>The next line without its line break, or null at the end; a longer line than <see cref="MaxLineLength"/> throws <see cref="InvalidDataException"/> naming it.</summary>
    public static string? ReadLine(TextReader reader, int lineNumber)
    {
        var line = new StringBuilder();
        while (true)
        {
            var c = reader.Read();
            if (c < 0) return line.Length == 0 ? null : line.ToString();
            if (c == '\n') return line.ToString();
            if (c == '\r')
            {
                if (reader.Peek() == '\n') reader.Read();
                return line.ToString();
            }
            if (line.Length == MaxLineLength)
                throw new InvalidDataException($"line {lineNumber}: longer than {MaxLineLength} characters; not a recording line.");
            line.Append((char)c);
        }
    }
}
