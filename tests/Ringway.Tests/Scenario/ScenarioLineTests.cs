/*
 * Pins how ScenarioLine.Split cuts a line into words, telling quoted words from bare ones and a
 * tag's # from a comment's, and which reason it gives for a broken quote.
 */
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Scenario;

public class ScenarioLineTests
{
    [Theory]
    [InlineData("frames 10", "frames|10")]
    [InlineData("  get   Canvas/Title  ", "get|Canvas/Title")]
    [InlineData("get \"Main Camera\"", "get|<Main Camera>")]
    [InlineData("expect text Canvas/Coins \"0 / 5\"", "expect|text|Canvas/Coins|<0 / 5>")]
    [InlineData("expect log \"say \\\"hi\\\" \\\\ bye\"", "expect|log|<say \"hi\" \\ bye>")]
    [InlineData("expect text X \"\"", "expect|text|X|<>")]
    [InlineData("expect text X \"a # b\"", "expect|text|X|<a # b>")]
    [InlineData("press #Player", "press|#Player")]
    [InlineData("get #ring[1] # the second ring", "get|#ring[1]")]
    [InlineData("frames 1 #", "frames|1")]
    [InlineData("# a comment", "")]
    [InlineData("#comment without a blank", "")]
    [InlineData("   ", "")]
    public void A_line_splits_into_words_quotes_and_comments(string line, string expected)
    {
        var words = ScenarioLine.Split(line, out var problem);
        Assert.Null(problem);
        // Quoted words are shown in angle brackets, so an empty quoted text appears as <> and
        // differs from no word at all.
        Assert.Equal(expected, string.Join("|", words!.Select(w => w.Quoted ? $"<{w.Text}>" : w.Text)));
    }

    [Theory]
    [InlineData("get \"Canvas", "a quoted text is not closed with \"")]
    [InlineData("get \"Canvas\"/Title", "a quoted text must be followed by a blank")]
    public void A_broken_quote_is_refused(string line, string problem)
    {
        // On failure the words are null and the reason is set, the reverse of a good line, where
        // the reason is null.
        Assert.Null(ScenarioLine.Split(line, out var why));
        Assert.Equal(problem, why);
    }
}
