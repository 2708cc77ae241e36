using Ringway.Engine;
using Ringway.Packages.Ads;

namespace Ringway.Scenario;

// The house ad networks in headless runs: no load delays, a shown ad closes at once; whether requests
// fill and how the next video ends are set by the scenario. The engine's frame ticks them (GameBoot).
// A headless ad is never on screen, so it covers no frame: the game's time runs on through it. After
// "window" the ads are on screen for as long as in the window, and the game stands still under them there.
internal sealed partial class ScenarioSession
{
    HouseAdNetworks? adNetworks;

    [ScenarioCommand("ads", "ads fill on|off | ads result finished|skipped|failed | ads enabled on|off | ads close")]
    void Ads(CommandArgs a)
    {
        a.Arity(1, 2);
        _ = Runtime;
        var n = adNetworks ?? throw a.Bad("the game has no ad networks");
        int what = a.Choice(0, "the ad setting", "fill", "result", "enabled", "close");
        if (what == 3)
        {
            // the window's Escape on a full-screen ad: its close (or skip) button, in the next frame
            a.Arity(1, 1);
            NeedWindow(a);
            adCloseDue = true;
            return;
        }
        a.Arity(2, 2);
        if (what == 0)
            n.Fill = a.Choice(1, "fill", "on", "off") == 0;
        else if (what == 2)
            n.ApplyAdsEnabled(a.Choice(1, "enabled", "on", "off") == 0); // the player's switch on the settings screen
        else
            n.NextVideoResult = a.Choice(1, "the video result", "finished", "skipped", "failed") switch
            {
                0 => AdCloseReason.Finished,
                1 => AdCloseReason.Skipped,
                _ => AdCloseReason.Failed,
            };
    }

    /// <summary>Right after the runtime is made: the ad networks go headless (fill off until a scenario says otherwise).</summary>
    void StartHeadlessAds(Runtime rt)
    {
        adNetworks = rt.GetService<HouseAdNetworks>();
        if (adNetworks is null) return;
        adNetworks.Headless = true;
        // GameBoot's runtimes have these already; one made elsewhere gets them here
        rt.AddFrameService(adNetworks.Update);
        rt.AddCover(adNetworks);
    }
}
