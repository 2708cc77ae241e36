/*
 * Runs short scenario scripts through ScenarioHarness to check the ads commands, from the script
 * line to the log, the store and the dump. FacadeScenes supplies the game: a scene built in code
 * whose buttons are bound to the ad facade, so that a click in a script reaches AdsManager. A run
 * that succeeds ends with status 0; a refused command ends it with CouldNotRun and leaves the
 * reason in Err.
 */
using Ringway.Engine;
using Ringway.Packages.Ads;
using Ringway.Game;
using Ringway.Scenario;
using Ringway.Tests.Scenario;
using Xunit;

namespace Ringway.Tests.Ads;

public class AdScenarioCommandTests
{
    /// <summary>A facade with buttons for its rewarded video and its interstitial, on the house networks.</summary>
    static ScenarioOptions FacadeScenes(bool install = true) => new()
    {
        CreateRuntime = (o, log) =>
        {
            var rt = new Runtime(new Engine.CodeScenes(scene =>
            {
                var ads = scene.AddRoot(new SceneObject("AdsManager")).AddComponent(new AdsManager());
                var canvas = scene.AddRoot(new SceneObject("Canvas"));
                // The handler's name serves both as the button's object name and as the method
                // looked up by reflection, so the scripts' click paths under Canvas must change
                // along with the method names.
                foreach (var handler in new[] { nameof(AdsManager.ShowRewardedVideo_Callback), nameof(AdsManager.ShowInterstitialAd) })
                    canvas.Add(new SceneObject(handler)).AddComponent(new Button()).onPress
                        .Add(new ButtonBinding(ads, typeof(AdsManager).GetMethod(handler)!, null));
            }), ProgressStore.Open(Path.Combine(o.DataDir!, "progress.json"), log), o.Seed, log);
            if (install) HouseAdNetworks.Install(rt, AdsFixture.Config());
            return rt;
        },
    };

    [Fact]
    public void Ads_fill_and_result_steer_the_headless_networks()
    {
        // A result set by the script holds for one video: after "failed", the second click
        // completes and pays 100. With fill off, the first of the two clicks still plays the video
        // already loaded (cash 200) and the second finds none and fails.
        var r = ScenarioHarness.Run("""
            ads fill on
            frames 1
            expect log "Interstitialload success: house interstitial loaded for unit 'test-interstitial'"
            ads result skipped
            click Canvas/ShowRewardedVideo_Callback
            frames 1
            expect log "Video was skipped - Do NOT reward the player"
            ads result failed
            click Canvas/ShowRewardedVideo_Callback
            frames 1
            expect log "Video failed to show"
            click Canvas/ShowRewardedVideo_Callback
            frames 1
            expect log "Video completed - Offer a reward to the player"
            frames 10
            expect store cash 100
            click Canvas/ShowInterstitialAd
            frames 1
            expect log "Interstitial closed: house interstitial closed for unit 'test-interstitial'"
            ads fill off
            click Canvas/ShowRewardedVideo_Callback
            click Canvas/ShowRewardedVideo_Callback
            frames 1
            expect log "Video failed to show"
            expect store cash 200
            dump
            """, FacadeScenes());
        Assert.True(r.Status == 0, r.Err);
        var dump = r.Lines[^1];
        Assert.Contains("{\"network\":\"video\",\"op\":\"show rewardedVideo\"}", dump);
        Assert.Contains("{\"network\":\"video\",\"op\":\"rewardedVideo failed\"}", dump);
    }

    [Theory]
    [InlineData("ads fill", "usage: ads fill on|off | ads result finished|skipped|failed")]
    [InlineData("ads fill maybe", "fill must be on or off, not \"maybe\"")]
    [InlineData("ads colour red", "the ad setting must be fill or result or enabled or close, not \"colour\"")]
    public void Bad_ads_commands_stop_the_scenario_with_their_usage(string line, string message)
    {
        // The networks are installed here, so the refusal comes from the command's own words and
        // not from a game without ads.
        var r = ScenarioHarness.Run(line + "\n", FacadeScenes());
        Assert.Equal(ScenarioRunner.CouldNotRun, r.Status);
        Assert.Contains(message, r.Err);
    }

    [Fact]
    public void A_game_without_ad_networks_says_so()
    {
        var r = ScenarioHarness.Run("ads fill on\n", FacadeScenes(install: false));
        Assert.Equal(ScenarioRunner.CouldNotRun, r.Status);
        Assert.Contains("the game has no ad networks", r.Err);
    }
}
