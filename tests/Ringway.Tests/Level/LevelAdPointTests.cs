/*
 * Checks which ads a level asks for at its start, at each way it can end and at a crash, by
 * building a LevelFixture with ads on and reading the operations its networks logged.
 */
using Ringway.Packages.Ads;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>The ad points of a level, with house networks that fill every request at once.</summary>
public class LevelAdPointTests
{
    [Fact]
    public void The_banner_the_facade_shows_is_hidden_when_the_level_starts()
    {
        var f = new LevelFixture(2, ads: true);
        var banner = f.Ads!.Operations.Where(o => o.Op.EndsWith(" banner", StringComparison.Ordinal)).Select(o => o.Op).ToList();
        // The last banner operation decides what is left on screen; the check after it makes sure
        // there was a banner to hide.
        Assert.Equal("hide banner", banner[^1]);
        Assert.Contains("show banner", banner);
    }

    [Theory]
    [InlineData("complete", "preload")]   // the preloaded interstitial
    [InlineData("fail", "display")]
    [InlineData("timeup", "display")]
    public void Each_end_of_a_level_shows_one_interstitial_of_its_network(string outcome, string network)
    {
        var f = new LevelFixture(2, ads: true);
        // What creation logged is taken and dropped, so the second Take holds just what the
        // outcomes caused.
        f.Ads!.Take();
        switch (outcome)
        {
            case "complete": f.Outcome.LevelComplete(); break;
            case "fail": f.Outcome.LevelFail(); break;
            default: f.Outcome.TimeUp(); break;
        }
        f.Outcome.LevelFail();   // ignored: the level has ended
        var shown = f.Ads.Take().Where(o => o.Op == "show interstitial").ToList();
        // Comparing the whole list fixes both the network and the count.
        Assert.Equal(new[] { new AdOperation(network, "show interstitial") }, shown);
    }

    [Fact]
    public void A_crash_shows_no_ad()
    {
        var f = new LevelFixture(2, ads: true);
        f.Ads!.Take();
        f.Outcome.Crashed();
        Assert.DoesNotContain(f.Ads.Take(), o => o.Op.StartsWith("show", StringComparison.Ordinal));
    }
}
