using Wobblepot.Desktop.Input;

namespace Wobblepot.Desktop.Tests.Input;

public class ClipboardTextTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Sala de Ana", "Sala de Ana")]
    // Copied from a terminal or a page: the line break at the end would break an address.
    [InlineData("http://127.0.0.1:8080/shirt.png\n", "http://127.0.0.1:8080/shirt.png")]
    [InlineData("  \r\n猫的房间\r\n", "猫的房间")]
    // Breaks and tabs inside become one space, never a run of them.
    [InlineData("first line\r\nsecond\t\tthird", "first line second third")]
    [InlineData("ends with a space \nnext", "ends with a space next")]
    [InlineData("\n\t\r\n", "")]
    public void A_paste_is_one_line_without_its_surrounding_breaks(string? clipboard, string expected) =>
        Assert.Equal(expected, ClipboardText.ForOneLine(clipboard));

    [Fact]
    public void A_huge_clipboard_is_cut_and_never_splits_a_character()
    {
        var huge = new string('a', ClipboardText.MaxLength - 1) + "😀" + new string('b', 100_000);

        var pasted = ClipboardText.ForOneLine(huge);

        Assert.Equal(ClipboardText.MaxLength - 1, pasted.Length);
        Assert.All(pasted, c => Assert.Equal('a', c));
    }
}
