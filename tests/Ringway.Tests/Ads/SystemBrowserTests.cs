/*
 * Checks which addresses SystemBrowser agrees to open and the exact process start it prepares for
 * them. StartInfoFor takes the platform as two flags and only describes the process, so all three
 * openers can be checked on any machine without launching a browser. Open itself is called just
 * with a refused address, to see the warning it logs.
 */
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Ads;

public class SystemBrowserTests
{
    /// <summary>
    /// The second value is the one argument expected to reach the opener, or null for a refusal.
    /// Accepted addresses are handed on in normalised form: scheme and host become lower case,
    /// while the path keeps its capitals.
    /// </summary>
    [Theory]
    [InlineData("https://ringway.example/rate", "https://ringway.example/rate")]
    [InlineData("http://ringway.example/more?x=1&y=2", "http://ringway.example/more?x=1&y=2")]
    [InlineData("HTTPS://Ringway.Example/Privacy", "https://ringway.example/Privacy")]
    // No shell ever sees the address, so ';' and spaces cannot start a command; they also reach the opener
    // only in escaped form, as one argument.
    [InlineData("https://ringway.example/a; rm -rf ~", "https://ringway.example/a;%20rm%20-rf%20~")]
    [InlineData("https://ringway.example/\"$(reboot)\"", "https://ringway.example/%22$(reboot)%22")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/privacy", null)]                  // relative (on Linux a file path to .NET)
    [InlineData("privacy.html", null)]
    [InlineData("ringway.example/rate", null)]      // no scheme
    [InlineData("ftp://ringway.example/", null)]
    [InlineData("mailto:someone@ringway.example", null)]
    [InlineData("\\\\server\\share\\x.exe", null)]  // a network share
    [InlineData("http://", null)]
    [InlineData("-h", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    public void Only_absolute_http_and_https_addresses_are_opened(string? url, string? handedOn)
    {
        var start = SystemBrowser.StartInfoFor(url, windows: false, mac: false);
        if (handedOn is null)
        {
            Assert.Null(start);
            return;
        }
        Assert.NotNull(start);
        Assert.False(start.UseShellExecute);
        Assert.Equal("xdg-open", start.FileName);
        Assert.Equal(new[] { handedOn }, start.ArgumentList);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, so the
        // plain string has to stay empty.
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// The trailing values are arguments that must precede the address. The first two rows give
    /// none, so there the address stands alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, "xdg-open")]
    [InlineData(false, true, "open")]
    [InlineData(true, false, "rundll32.exe", "url.dll,FileProtocolHandler")]
    public void Each_system_has_its_opener_started_without_a_shell(bool windows, bool mac, string file, params string[] before)
    {
        var start = SystemBrowser.StartInfoFor("https://ringway.example/rate", windows, mac)!;
        Assert.False(start.UseShellExecute);
        Assert.Equal(file, start.FileName);
        Assert.Equal(before.Append("https://ringway.example/rate"), start.ArgumentList);
    }

    [Fact]
    public void A_refused_address_is_logged_as_a_warning()
    {
        var log = new DebugLog();
        new SystemBrowser(log).Open("file:///etc/passwd");
        Assert.Equal(new LogEntry(LogLevel.Warning, "link not opened: \"file:///etc/passwd\" is not an absolute http or https address"), log.Recent(0));
    }
}
