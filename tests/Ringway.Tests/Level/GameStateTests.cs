using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>Two runs of the game in one process, frame by frame on one thread: the flags each run's scripts read
/// and write under their static names are that run's own.</summary>
public class GameStateTests
{
    [Fact]
    public void Two_runtimes_played_in_turn_keep_their_own_flags_ring_targets_and_ad_facades()
    {
        var a = new LevelFixture(levelno: 3, ads: true);
        var b = new LevelFixture(levelno: 1, ads: true);
        Assert.Equal(13, a.State.TotalRings);
        Assert.Equal(5, b.State.TotalRings);
        Assert.NotSame(a.State.adsManager, b.State.adsManager);
        Assert.Same(a.Scene.FindPath("AdsManager")!.GetComponent<AdsManager>(), a.State.adsManager);

        a.State.starttime = true;   // a's player has chosen the controls; b's has not
        for (int i = 0; i < 90; i++)
        {
            a.RunFrames(1);
            b.RunFrames(1);
        }
        Assert.NotEqual("00 : 59", a.Clock.Text);
        Assert.Equal("00 : 59", b.Clock.Text);
        Assert.False(b.State.starttime);
        Assert.Equal(13, a.State.TotalRings);
        Assert.Equal(5, b.State.TotalRings);
    }
}
