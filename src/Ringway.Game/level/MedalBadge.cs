using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// A small medal: a round disc in the medal's colour (the star on it is a child of the badge). Shown for
/// gold, silver and bronze, hidden for none. Level selection, the HUD and the result dialog show a medal
/// through one of these.
/// </summary>
public sealed class MedalBadge : Script
{
    /// <summary>The disc whose colour is the medal's; none: the badge's own image.</summary>
    public Image? disc;
    public Color gold = new(0xff, 0xc6, 0x1a);
    public Color silver = new(0xc9, 0xd3, 0xde);
    public Color bronze = new(0xcd, 0x7f, 0x32);

    /// <summary>Shows <paramref name="medal"/> ("gold", "silver", "bronze"), or hides the badge for "none".</summary>
    public void Show(string medal)
    {
        var image = disc ?? Owner.GetComponent<Image>();
        bool shown = medal is Medals.Gold or Medals.Silver or Medals.Bronze;
        if (shown && image is not null) image.color = medal == Medals.Gold ? gold : medal == Medals.Silver ? silver : bronze;
        if (Owner.ActiveSelf != shown) Owner.SetActive(shown);
    }

    /// <summary>The medal as the game writes it on screen ("GOLD", "SILVER", "BRONZE", "NO MEDAL" in English).</summary>
    public static string Title(ITextSource words, string medal) => words.Get(medal switch
    {
        Medals.Gold => "medal-gold",
        Medals.Silver => "medal-silver",
        Medals.Bronze => "medal-bronze",
        _ => "medal-none",
    });
}
