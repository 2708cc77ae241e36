using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

public class ControlTextTests
{
    [Theory]
    [InlineData("plain text, a Windows path C:\\games\\ringway and ünïcödé", "plain text, a Windows path C:\\games\\ringway and ünïcödé")]
    [InlineData("title\u001b]0;owned\u0007", "title\\x1B]0;owned\\x07")]          // sets a terminal's title
    [InlineData("\u001b[31mred\u001b[0m", "\\x1B[31mred\\x1B[0m")]                  // recolours it
    [InlineData("two\nlines\r\tand a tab", "two\\nlines\\r\\tand a tab")]
    [InlineData("\0nul and \u007f delete", "\\x00nul and \\x7F delete")]
    [InlineData("c1 \u009b31m", "c1 \\x9B31m")]                                      // the one-byte escape of some terminals
    [InlineData("reversed \u202Egnp.exe", "reversed \\u202Egnp.exe")]                // turns the text round
    [InlineData("a\u2028b", "a\\u2028b")]
    [InlineData("", "")]
    public void Control_characters_are_shown_as_escapes_and_the_rest_is_kept(string text, string shown)
    {
        var escaped = ControlText.Escape(text);
        Assert.Equal(shown, escaped);
        if (text == shown) Assert.Same(text, escaped); // nothing to do costs no copy
    }
}
