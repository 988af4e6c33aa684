/*
 * Pins down the text form of input recordings from both sides. Frames and headers go through
 * InputRecordingFormat's write and read methods and must come back equal, field by field.
 * Malformed or overlong texts go through ReplayInputDevice.Read instead, which must throw
 * InvalidDataException with a message that tells the user where the recording is wrong. Frames and
 * OverlongLines supply the cases that attributes can't hold as constants.
 */
using System.Numerics;
using Wobblepot.Desktop.Replay;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Tests.Replay;

public class InputRecordingFormatTests
{
    /// <summary>
    /// Each row is a label for failures, the input, the frame time and the state hash. A null hash
    /// and a hash of 0 are separate rows, because a writer that left out zero would turn "hashed to
    /// 0" into "not hashed".
    /// </summary>
    public static TheoryData<string, InputSnapshot, float?, ulong?> Frames()
    {
        // The typed text mixes non-ASCII letters, quotes and a line break, so it survives only if
        // the writer escapes it and the reader undoes that.
        var full = new InputSnapshot
        {
            MousePosition = new Vector2(640.5f, 12f),
            MouseDelta = new Vector2(-3.25f, 7f),
            ScrollDelta = -1f,
            GamepadLeftStick = new Vector2(0.3f, -1f),
            GamepadRightStick = new Vector2(-0.125f, 0.5f),
            TypedText = "¡Atrás! 中文 \"quoted\"\n",
        };
        full.KeysHeld.UnionWith(new[] { Key.W, Key.LeftShift, Key.Space, Key.Alpha1, Key.F12 });
        full.MouseHeld.UnionWith(new[] { MouseButton.Left, MouseButton.Middle });
        full.MousePressed.Add(MouseButton.Right);
        full.KeysPressed.Add(Key.V);
        full.GamepadHeld.UnionWith(new[] { GamepadButton.South, GamepadButton.Start });
        // The large hash is above both 2^53 and long.MaxValue, so passing it through a double or a
        // signed number on the way would change or refuse it.
        return new()
        {
            { "nothing held", new InputSnapshot(), null, null },
            { "everything at once", full, 0.0173f, 0xfedcba9876543210UL },
            { "hash of zero", new InputSnapshot(), null, 0UL },
        };
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_reads_back_as_it_was_written(string what, InputSnapshot input, float? dt, ulong? hash)
    {
        var line = InputRecordingFormat.WriteFrame(new RecordedFrame(42, input, dt, hash));
        // A recording holds one frame per line, so a raw line break from TypedText would cut the
        // frame in two.
        Assert.DoesNotContain('\n', line);

        var back = InputRecordingFormat.ReadFrame(line, 2);

        Assert.True(back.Frame == 42, what);
        Assert.Equal(dt, back.DeltaTime);
        Assert.Equal(hash, back.StateHash);
        var (a, b) = (input, back.Input);
        // The held and pressed inputs are sets without a promised order, so both sides are sorted
        // before comparing.
        Assert.Equal(a.KeysHeld.Order(), b.KeysHeld.Order());
        Assert.Equal(a.MouseHeld.Order(), b.MouseHeld.Order());
        Assert.Equal(a.MousePressed.Order(), b.MousePressed.Order());
        Assert.Equal(a.KeysPressed.Order(), b.KeysPressed.Order());
        Assert.Equal(a.GamepadHeld.Order(), b.GamepadHeld.Order());
        // The comparison has no tolerance: a float must be written with enough digits to read back
        // as the same value, or a replay would drift from its run.
        Assert.Equal((a.MousePosition, a.MouseDelta, a.ScrollDelta), (b.MousePosition, b.MouseDelta, b.ScrollDelta));
        Assert.Equal((a.GamepadLeftStick, a.GamepadRightStick), (b.GamepadLeftStick, b.GamepadRightStick));
        Assert.Equal(a.TypedText, b.TypedText);
    }

    [Fact]
    public void An_idle_frame_is_a_short_line()
    {
        // Whatever is empty or null is left out, so an idle frame costs just its number.
        Assert.Equal("{\"frame\":7}", InputRecordingFormat.WriteFrame(new RecordedFrame(7, new InputSnapshot(), null, null)));
    }

    [Theory]
    [InlineData(17, 0.01f, "Showcase", 800, 600)]
    [InlineData(null, null, null, 1280, 720)]
    public void The_header_reads_back_as_it_was_written(int? seed, float? dt, string? scene, int width, int height)
    {
        // The second case leaves seed, frame time and scene null, and they must come back as null
        // rather than as 0 or an empty name.
        var header = new RecordingHeader(seed, dt, scene, width, height);
        Assert.Equal(header, InputRecordingFormat.ReadHeader(InputRecordingFormat.WriteHeader(header)));
    }

    /// <summary>
    /// The expected text is a fragment of the message, with lines counted from 1. Several cases sit
    /// beside valid input: 1e12 is whole but doesn't fit an int, the key "3" would pass a plain
    /// enum parse as a number, and a repeated frame is told apart from one out of order.
    /// </summary>
    [Theory]
    [InlineData("", "the recording is empty")]
    [InlineData("{\"seed\":1}", "line 1: not a Wobblepot input recording")]
    [InlineData("{\"wobblepotInput\":99}", "line 1: recording format 99")]
    [InlineData("[1]", "line 1: not a Wobblepot input recording")]
    [InlineData("{\"wobblepotInput\":1.5}", "line 1: recording format 1.5")]
    [InlineData("{\"wobblepotInput\":1,\"seed\":1e12}", "line 1: \"seed\" must be a whole number")]
    [InlineData("{\"wobblepotInput\":1,\"seed\":\"42\"}", "line 1: \"seed\" must be a whole number")]
    [InlineData("{\"wobblepotInput\":1,\"fixedDt\":0}", "line 1: \"fixedDt\" must be seconds per frame")]
    [InlineData("{\"wobblepotInput\":1,\"fixedDt\":0.25}", "line 1: \"fixedDt\" must be seconds per frame")]
    [InlineData("{\"wobblepotInput\":1,\"scene\":3}", "line 1: \"scene\" must be a scene name")]
    [InlineData("{\"wobblepotInput\":1,\"width\":-5,\"height\":0}", "line 1: \"width\" must be a window side")]
    [InlineData("{\"wobblepotInput\":1,\"height\":1e9}", "line 1: \"height\" must be a window side")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":5}\n{\"frame\":3}", "line 3: frame 3 comes after frame 5")]
    [InlineData("not json", "line 1: not JSON")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":1}\n{frame:2}", "line 3: not JSON")]
    [InlineData("{\"wobblepotInput\":1}\n{\"keys\":[\"W\"]}", "line 2: no \"frame\"")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":1,\"keys\":[\"Warp\"]}", "line 2: unknown Key \"Warp\"")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":1,\"keys\":[\"3\"]}", "line 2: unknown Key \"3\"")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":1,\"mouse\":[\"Thumb\"]}", "line 2: unknown MouseButton")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":1,\"pos\":[1]}", "line 2: \"pos\" needs two numbers")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":1,\"pos\":\"here\"}", "line 2:")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":1,\"hash\":\"xyz\"}", "line 2: \"hash\" is not")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":\"one\"}", "line 2: no \"frame\"")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":2}\n{\"frame\":2}", "frame 2 is recorded twice")]
    [InlineData("{\"wobblepotInput\":1}\n{\"frame\":0}", "frames count from 1")]
    public void A_malformed_recording_is_refused_naming_the_line(string text, string expected)
    {
        // The error has to come out of Read itself, before any Poll, even when the bad line is the
        // third.
        var e = Assert.Throws<InvalidDataException>(() => ReplayInputDevice.Read(new StringReader(text)));
        Assert.Contains(expected, e.Message);
    }

    public static TheoryData<string, string> OverlongLines() => new()
    {
        { new string('x', RecordingLineReader.MaxLineLength + 1), "line 1: longer than" },
        { "{\"wobblepotInput\":1}\n{\"frame\":1,\"text\":\"" + new string('x', RecordingLineReader.MaxLineLength) + "\"}", "line 2: longer than" },
        { "{\"wobblepotInput\":1}\r\n{\"frame\":1}\r\n" + new string('\0', RecordingLineReader.MaxLineLength + 1), "line 3: longer than" },
    };

    [Theory]
    [MemberData(nameof(OverlongLines))]
    public void A_line_longer_than_any_recording_line_is_refused_naming_it(string text, string expected)
    {
        // None of the overlong lines may be reported as bad JSON, though a run of x is that too,
        // so length is checked before parsing.
        var e = Assert.Throws<InvalidDataException>(() => ReplayInputDevice.Read(new StringReader(text)));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>Endless characters without a line break, as a device such as /dev/zero gives.</summary>
    private sealed class EndlessReader : TextReader
    {
        /// <summary>
        /// Neither method returns -1, so the source has no end. TextReader's block and line reads
        /// are built on Read, so they get the same endless characters.
        /// </summary>
        public override int Peek() => 0;
        public override int Read() => 0;
    }

    [Fact]
    public void A_source_without_line_breaks_is_refused_at_its_first_line_instead_of_read_whole()
    {
        // ReadLine would gather characters here until memory ran out; the test finishes only if
        // the length is checked while reading.
        var e = Assert.Throws<InvalidDataException>(() => ReplayInputDevice.Read(new EndlessReader()));
        Assert.StartsWith("line 1: longer than", e.Message);
    }
}
