using System.Numerics;
using Wobblepot.Desktop.Replay;
using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>
/// Recorded input for a window that starts in the lobby, one frame a line at 60 frames a second:
/// clicks by frame (the cursor starts in the middle and stays where the last click left it), and
/// whatever else a test's frames hold.
/// </summary>
public static class LobbyScript
{
    /// <summary>Frames of Backspace held that empty a field the lobby filled in, before the new text is typed.</summary>
    public const int ClearFrames = 90;

    public static List<string> Write(int width, int height, int lastFrame, IReadOnlyDictionary<int, Vector2> clicks, Action<int, InputSnapshot> more)
    {
        var lines = new List<string> { InputRecordingFormat.WriteHeader(new RecordingHeader(1, 1f / 60f, SceneNames.Lobby, width, height)) };
        var at = new Vector2(width / 2f, height / 2f);
        for (var f = 1; f <= lastFrame; f++)
        {
            var input = new InputSnapshot();
            if (clicks.TryGetValue(f, out var p))
            {
                at = p;
                input.MouseHeld.Add(MouseButton.Left);
            }
            input.MousePosition = at;
            more(f, input);
            lines.Add(InputRecordingFormat.WriteFrame(new RecordedFrame(f, input, null, null)));
        }
        return lines;
    }

    /// <summary>
    /// Replaces the text of the field clicked just before <paramref name="from"/>: Backspace held for
    /// <see cref="ClearFrames"/> frames from it, then <paramref name="text"/> typed at <paramref name="typedAt"/>.
    /// </summary>
    public static void ReplaceText(int frame, InputSnapshot input, int from, int typedAt, string text)
    {
        if (frame >= from && frame < from + ClearFrames) input.KeysHeld.Add(Key.Backspace);
        if (frame == typedAt) input.TypedText = text;
    }
}
