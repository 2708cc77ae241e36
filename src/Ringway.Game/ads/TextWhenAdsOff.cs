using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Says so when the player has the house ads off: each time its object shows, the label reads
/// <see cref="adsOff"/> while the ads are switched off and its own text otherwise (the crashed dialog's "Watch a
/// video to continue?" becomes a free continue).
/// </summary>
public sealed class TextWhenAdsOff : Script
{
    public TextLabel? label;
    /// <summary>The message the label shows while the ads are off; its own message (or text) otherwise.</summary>
    public string adsOff = "";
    string? authored;

    public override void OnActivate()
    {
        if (label is null) return;
        authored ??= label.Text;
        label.Text = AdsManager.instance is { AdsSwitchedOff: true } ? Words.Get(adsOff)
            : label.message.Length > 0 && Words.Has(label.message) ? Words.Get(label.message) : authored;
    }

    public override void OnLanguageChanged() => OnActivate();
}
