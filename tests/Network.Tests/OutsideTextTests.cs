using Wobblepot.Network.Authority;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests;

/// <summary>The one cleaning rule for other players' text, as the server and the game both apply it.</summary>
public class OutsideTextTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("小明 y Ñandú", "小明 y Ñandú")]
    [InlineData("two\nlines\r\tand\u001b[31m", "twolinesand[31m")]
    [InlineData("line\u2028para\u2029end", "lineparaend")]
    [InlineData("evil\u202Egnp.exe", "evilgnp.exe")] // a right-to-left override would show the text reversed
    [InlineData("zero\u200Bwidth\uFEFF", "zerowidth")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Drops_what_shows_as_nothing_or_moves_the_text(string? text, string shown)
    {
        Assert.Equal(shown, OutsideText.Clean(text));
        // The server's names follow the same rule, only cut to a length.
        Assert.Equal(shown, TextRules.CleanName(text, 100));
    }

    [Fact]
    public void Drops_half_a_surrogate_pair()
    {
        // Built here: a test case's text would lose the lone half on its way to the runner.
        var text = "lone" + (char)0xD800 + "half";
        Assert.Equal("lonehalf", OutsideText.Clean(text));
        Assert.Equal("lonehalf", TextRules.CleanName(text, 100));
    }

    [Fact]
    public void Cuts_to_the_length_after_dropping()
    {
        Assert.Equal("abc", OutsideText.Clean("a\nb\nc\nd", 3));
        Assert.Equal("ab", TextRules.CleanName("abcdef", 2));
    }
}
