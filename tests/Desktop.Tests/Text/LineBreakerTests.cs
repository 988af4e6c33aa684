using Wobblepot.Desktop.Text;

namespace Wobblepot.Desktop.Tests.Text;

public class LineBreakerTests
{
    // Every character is 10 px wide.
    private static float Measure(string s) => s.EnumerateRunes().Count() * 10f;

    [Theory]
    [InlineData("Hola amigo", 100f, new[] { "Hola amigo" })]
    [InlineData("Hola amigo", 60f, new[] { "Hola", "amigo" })]
    [InlineData("Hola   amigo  ", 60f, new[] { "Hola", "amigo" })]          // spaces at the break go
    [InlineData("uno\ndos", 1000f, new[] { "uno", "dos" })]
    [InlineData("uno\n\ndos", 1000f, new[] { "uno", "", "dos" })]
    [InlineData("收集10奶昔", 40f, new[] { "收集10", "奶昔" })]               // CJK breaks between characters
    [InlineData("Configuración", 50f, new[] { "Confi", "gurac", "ión" })]  // too long for any line: cut
    [InlineData("", 50f, new[] { "" })]
    [InlineData("服务器重新连接。", 70f, new[] { "服务器重新连", "接。" })]   // a full stop never starts a line alone
    [InlineData("「好」", 20f, new[] { "「好", "」" })]                     // too narrow for the three: cut, the opening mark kept with its character
    public void Lines_break_at_spaces_between_cjk_characters_and_inside_overlong_words(string text, float width, string[] lines)
    {
        Assert.Equal(lines, LineBreaker.Break(text, width, Measure));
    }
}
