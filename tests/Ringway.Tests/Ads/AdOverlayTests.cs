/*
 * Checks the overlay drawn over the game for a house ad: which part of it a press hits, what the
 * ad's owner then hears, and that the creatives have texts that fit. Showing brings a real
 * HouseAdNetworks to the point where an ad is on screen, and AdOverlayLayout.Press turns a point
 * into a hit and passes it on to that network.
 */
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Packages.Ads;
using Xunit;

namespace Ringway.Tests.Ads;

public class AdOverlayTests
{
    /// <summary>
    /// Returns networks with one ad of the given kind on screen; what its callbacks report is added
    /// to heard in order of arrival.
    /// </summary>
    static HouseAdNetworks Showing(ShownAdKind kind, List<string> heard)
    {
        var n = new HouseAdNetworks(AdsFixture.Config(delay: 0), new AdActivity(), new DebugLog());
        if (kind == ShownAdKind.Video)
        {
            // The order matters: Initialize starts the load, the update completes it because the
            // delay is 0, and only then is there a video to show.
            n.Video.Initialize("g");
            n.Update(0);
            n.Video.Show("rewardedVideo", new ShowOptions { resultCallback = r => heard.Add(r.ToString()) });
        }
        else
        {
            var i = n.Display.CreateInterstitial("u");
            i.OnAdClosed += (_, _) => heard.Add("closed");
            i.OnAdLeavingApplication += (_, _) => heard.Add("left");
            i.LoadAd(new AdRequest());
            n.Update(0);
            i.Show();
        }
        Assert.NotNull(n.Showing);
        return n;
    }

    [Theory]
    [InlineData(ShownAdKind.Interstitial, 0, 1004, 166, AdOverlayHit.Close, "closed")]         // the X, from the first frame
    [InlineData(ShownAdKind.Interstitial, 0, 640, 400, AdOverlayHit.Body, "left,closed")]      // the ad itself
    [InlineData(ShownAdKind.Interstitial, 0, 100, 650, AdOverlayHit.None, null)]               // outside the panel
    [InlineData(ShownAdKind.Video, 0, 1150, 650, AdOverlayHit.None, null)]                     // the skip button has not come yet
    [InlineData(ShownAdKind.Video, 0.9f, 1150, 650, AdOverlayHit.None, null)]
    [InlineData(ShownAdKind.Video, 1f, 1150, 650, AdOverlayHit.Skip, "Skipped")]
    [InlineData(ShownAdKind.Video, 1f, 640, 360, AdOverlayHit.None, null)]                     // a video ends only by its skip button or its end
    public void A_press_on_the_overlay_reaches_the_ad_on_show(ShownAdKind kind, float after, float x, float y, AdOverlayHit expected, string? heardAfter)
    {
        var heard = new List<string>();
        var n = Showing(kind, heard);
        n.Update(after);
        Assert.Equal(expected, AdOverlayLayout.Press(n, new Vector2(x, y)));
        // A zero-length update gives the network a turn to report without moving the countdown on.
        n.Update(0);
        // A null heardAfter means the press must change nothing: the ad stays on screen and no
        // callback comes.
        Assert.Equal(heardAfter is null, n.Showing is not null);
        Assert.Equal(heardAfter ?? "", string.Join(",", heard));
    }

    [Fact]
    public void Every_house_ad_number_has_a_creative_that_fits_its_lines()
    {
        // Numbers may be negative or at the ends of the int range, so the choice of a creative has
        // to wrap without overflow; Math.Abs(int.MinValue), for one, throws.
        foreach (var n in new[] { 0, 1, 6, 7, 1000, -1, int.MinValue, int.MaxValue })
            Assert.False(string.IsNullOrEmpty(AdOverlayLayout.Creative(n).Title));
        // lines are drawn without wrapping: keep them short enough for the panel at 28 px
        Assert.All(AdOverlayLayout.Creatives, c => Assert.True(c.Line1.Length <= 45 && c.Line2.Length <= 45, c.Line1 + " / " + c.Line2));
    }
}
