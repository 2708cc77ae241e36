using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// On a button that opens one of the game's outside pages through the ad facade (RATE US, MORE GAMES): the
/// button shows only when the build sets that page (content/ads.json), so no button leads to an address that
/// goes nowhere. When it hides, the buttons listed in <see cref="below"/> move up by <see cref="shift"/> pixels
/// into its place.
/// </summary>
public sealed class ShowWhenLinked : Script
{
    /// <summary>The page: "rateUs", "moreApps" or "privacyPolicy".</summary>
    public string page = "rateUs";
    public SceneObject[] below = [];
    public float shift;

    public override void OnCreate()
    {
        if (AdsManager.instance is not { } ads) return;
        string? link = page switch
        {
            "rateUs" => ads.rateUsLink,
            "moreApps" => ads.moreAppsLink,
            "privacyPolicy" => ads.privacyPolicyLink,
            _ => null,
        };
        if (link is null)
        {
            Log.Warning($"{Owner.Path} ShowWhenLinked: page \"{page}\" is none of rateUs, moreApps, privacyPolicy; the button stays");
            return;
        }
        if (link.Length > 0) return;
        Owner.SetActive(false);
        foreach (var o in below)
            if (o?.GetComponent<UiRect>() is { } r) r.position -= new Vector2(0, shift);
    }
}
