using System.Numerics;
using Raylib_cs;
using Ringway.Packages.Ads;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

/// <summary>What a press on the ad overlay hit.</summary>
public enum AdOverlayHit { None, Close, Skip, Body }

/// <summary>
/// Where the parts of the house ads sit on the 1280x720 reference screen, what a press there means, and
/// what the ads say. Kept apart from the drawing so that it can be tested without a window.
/// </summary>
public static class AdOverlayLayout
{
    public const float BannerHeight = 56;
    public static readonly Rectangle Panel = new(240, 130, 800, 460);
    public static readonly Rectangle CloseButton = new(Panel.X + Panel.Width - 60, Panel.Y + 12, 48, 48);
    public static readonly Rectangle SkipButton = new(1280 - 220, 720 - 100, 180, 60);

    /// <summary>The game's own tips and vehicles, shown in turn by the house ads.</summary>
    public static readonly (string Title, string Line1, string Line2)[] Creatives =
    {
        ("Ringway tip", "Fly through every star ring", "before the clock runs out."),
        ("Ringway tip", "Park inside a marked bay and wait:", "each passenger who walks aboard pays 500."),
        ("In the shop", "Spend your cash on a new bus", "in the vehicle shop."),
        ("Ringway tip", "Keep clear of the buildings:", "one touch ends the flight."),
        ("Ringway tip", "Traffic cars stop when", "your bus is ahead of them."),
        ("In the shop", "A bus you buy stays yours:", "pick it again at any time."),
        ("Ringway tip", "Tilt or buttons: choose your steering", "at the start of each level."),
    };

    public static (string Title, string Line1, string Line2) Creative(int number) =>
        Creatives[(int)((uint)number % (uint)Creatives.Length)];

    /// <summary>
    /// A creative in the language of <paramref name="words"/>: its title is "ad-tip-title" or "ad-shop-title", its
    /// lines "ad-N-line-1" and "ad-N-line-2" (N from 1), where the messages have them.
    /// </summary>
    public static (string Title, string Line1, string Line2) Creative(int number, Ringway.Engine.ITextSource words)
    {
        int i = (int)((uint)number % (uint)Creatives.Length);
        var (title, line1, line2) = Creatives[i];
        string Say(string id, string english) => words.Has(id) ? words.Get(id) : english;
        return (Say(title == "In the shop" ? "ad-shop-title" : "ad-tip-title", title), Say(LineMessages[i, 0], line1), Say(LineMessages[i, 1], line2));
    }

    static readonly string[,] LineMessages = MakeLineMessages();

    static string[,] MakeLineMessages()
    {
        var m = new string[Creatives.Length, 2];
        for (int i = 0; i < Creatives.Length; i++)
            for (int k = 0; k < 2; k++) m[i, k] = $"ad-{i + 1}-line-{k + 1}";
        return m;
    }

    /// <summary>
    /// What a press at a reference-screen point does to the full-screen ad on show. An interstitial's close
    /// button takes a press from its first frame; a video's skip button only once it has come.
    /// </summary>
    public static AdOverlayHit Hit(ShownAd ad, Vector2 p)
    {
        if (ad.Kind == ShownAdKind.Video) return ad.CanLeave && Inside(SkipButton, p) ? AdOverlayHit.Skip : AdOverlayHit.None;
        if (Inside(CloseButton, p)) return AdOverlayHit.Close;
        return Inside(Panel, p) ? AdOverlayHit.Body : AdOverlayHit.None;
    }

    /// <summary>Hands a press to the networks; what it hit.</summary>
    public static AdOverlayHit Press(HouseAdNetworks networks, Vector2 p)
    {
        if (networks.Showing is not { } ad) return AdOverlayHit.None;
        var hit = Hit(ad, p);
        switch (hit)
        {
            case AdOverlayHit.Close: networks.CloseShown(); break;
            case AdOverlayHit.Skip: networks.SkipShown(); break;
            case AdOverlayHit.Body: networks.ClickShown(); break;
        }
        return hit;
    }

    static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}

/// <summary>
/// Draws the house ads over the game: a banner strip at the top, an interstitial panel with a close
/// button, a video with its countdown and a skip button. While a full-screen ad is up it takes every
/// press, so the game underneath hears none, and the game stands still (the runtime asks the networks).
/// </summary>
sealed class AdOverlay(HouseAdNetworks networks, TextDrawer text, Ringway.Engine.ITextSource words)
{
    static readonly RlColor Dim = new(0, 0, 0, 170);
    static readonly RlColor PanelColor = new(28, 43, 83, 255);
    static readonly RlColor Accent = new(255, 204, 0, 255);
    static readonly RlColor BannerColor = new(20, 30, 60, 235);
    static readonly RlColor Glass = new(120, 190, 240, 255);
    static readonly RlColor Faint = new(180, 190, 210, 255);
    readonly char[] countdown = new char[96];
    readonly char[] skipIn = new char[96];
    // the countdowns' words before and after their seconds, in the language in use ("Ends in ", " s")
    (string Before, string After) endsIn = ("Ends in ", " s"), skipInWords = ("Skip in ", "");
    int splitFor = -1;

    string Say(string id, string english) => words.Has(id) ? words.Get(id) : english;

    /// <summary>The countdowns' messages cut at their seconds, once per language, so that a frame only copies.</summary>
    void Split()
    {
        if (splitFor == words.Version) return;
        splitFor = words.Version;
        endsIn = Around("ad-ends-in", endsIn);
        skipInWords = Around("ad-skip-in", skipInWords);
    }

    (string, string) Around(string id, (string, string) english)
    {
        if (!words.Has(id)) return english;
        var whole = words.Format(id, new Ringway.Engine.TextArg("seconds", "\u0001"));
        int at = whole.IndexOf('\u0001', StringComparison.Ordinal);
        return at < 0 ? (whole, "") : (whole[..at], whole[(at + 1)..]);
    }

    /// <summary>The words and the seconds into <paramref name="into"/>; its length used.</summary>
    static int Compose(char[] into, (string Before, string After) words, int seconds)
    {
        var span = into.AsSpan();
        int n = Math.Min(words.Before.Length, span.Length - 16);
        words.Before.AsSpan(0, n).CopyTo(span);
        seconds.TryFormat(span[n..], out int d);
        n += d;
        int after = Math.Min(words.After.Length, span.Length - n);
        words.After.AsSpan(0, after).CopyTo(span[n..]);
        return n + after;
    }

    public HouseAdNetworks Networks => networks;

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool Covers => networks.Showing is not null;

    public void Press(Vector2 reference) => AdOverlayLayout.Press(networks, reference);

    public void Draw(ReferenceScreen screen)
    {
        if (networks.Display.BannerOnScreen is { } banner) DrawBanner(banner, screen);
        if (networks.Showing is not { } ad) return;
        if (ad.Kind == ShownAdKind.Video) DrawVideo(ad, screen);
        else DrawInterstitial(ad, screen);
    }

    void DrawBanner(BannerView banner, ReferenceScreen s)
    {
        var (cx, cy, cw, ch) = s.Canvas;   // along the window's top or bottom edge, whatever its shape
        float y = banner.Position == AdPosition.Bottom ? cy + ch - AdOverlayLayout.BannerHeight : cy;
        var r = Map(s, new Rectangle(cx, y, cw, AdOverlayLayout.BannerHeight));
        DrawRectangleRec(r, BannerColor);
        DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height - 3 * s.Scale, r.Width, 3 * s.Scale), Accent);
        var (title, line1, line2) = AdOverlayLayout.Creative(banner.Creative, words);
        float size = 22 * s.Scale;
        text.DrawIn(title, r.X + 20 * s.Scale, r.Y, 180 * s.Scale, r.Height, 24 * s.Scale, 0, Accent);
        float x = r.X + 210 * s.Scale;
        text.DrawIn(line1, x, r.Y, r.Width, r.Height, size, 0, RlColor.White);
        x += text.Measure(line1, size).X + size / 3;
        text.DrawIn(line2, x, r.Y, r.Width, r.Height, size, 0, RlColor.White);
    }

    void DrawInterstitial(ShownAd ad, ReferenceScreen s)
    {
        DrawRectangle(0, 0, GetRenderWidth(), GetRenderHeight(), Dim);
        var p = Map(s, AdOverlayLayout.Panel);
        DrawRectangleRounded(p, 0.08f, 8, PanelColor);
        DrawRectangleRoundedLinesEx(p, 0.08f, 8, 4 * s.Scale, Accent);
        var (title, line1, line2) = AdOverlayLayout.Creative(ad.Creative, words);
        text.DrawIn(title, p.X, p.Y + 60 * s.Scale, p.Width, 60 * s.Scale, 44 * s.Scale, 0.5f, Accent);
        DrawBus(s, p.X + p.Width / 2 - 130 * s.Scale, p.Y + 150 * s.Scale);
        text.DrawIn(line1, p.X, p.Y + 300 * s.Scale, p.Width, 40 * s.Scale, 28 * s.Scale, 0.5f, RlColor.White);
        text.DrawIn(line2, p.X, p.Y + 340 * s.Scale, p.Width, 40 * s.Scale, 28 * s.Scale, 0.5f, RlColor.White);
        text.DrawIn(Say("ad-house-ad", "Ringway house ad"), p.X, p.Y + p.Height - 60 * s.Scale, p.Width, 40 * s.Scale, 20 * s.Scale, 0.5f, Faint);
        var c = Map(s, AdOverlayLayout.CloseButton);
        DrawRectangleRounded(c, 0.3f, 8, new RlColor(200, 60, 60, 255));
        text.DrawIn("X", c.X, c.Y, c.Width, c.Height, 30 * s.Scale, 0.5f, RlColor.White);
    }

    void DrawVideo(ShownAd ad, ReferenceScreen s)
    {
        DrawRectangle(0, 0, GetRenderWidth(), GetRenderHeight(), RlColor.Black);
        var full = Map(s, new Rectangle(0, 0, 1280, 720));
        DrawRectangleRec(full, PanelColor);
        // the bus drives across the screen while the video runs
        float t = ad.Length > 0 ? 1 - ad.Remaining / ad.Length : 1;
        DrawRectangleRec(Map(s, new Rectangle(0, 532, 1280, 8)), new RlColor(90, 90, 100, 255));
        DrawBus(s, s.OffsetX + (-260 + t * 1540) * s.Scale, s.OffsetY + 400 * s.Scale);

        var (title, line1, line2) = AdOverlayLayout.Creative(ad.Creative, words);
        text.DrawIn(title, full.X, full.Y + 100 * s.Scale, full.Width, 60 * s.Scale, 48 * s.Scale, 0.5f, Accent);
        text.DrawIn(line1, full.X, full.Y + 190 * s.Scale, full.Width, 44 * s.Scale, 30 * s.Scale, 0.5f, RlColor.White);
        text.DrawIn(line2, full.X, full.Y + 234 * s.Scale, full.Width, 44 * s.Scale, 30 * s.Scale, 0.5f, RlColor.White);

        Split();
        int secs = (int)MathF.Ceiling(ad.Remaining);
        text.DrawIn(countdown.AsSpan(0, Compose(countdown, endsIn, secs)), full.X + 40 * s.Scale, full.Y + 620 * s.Scale, 300 * s.Scale, 60 * s.Scale, 28 * s.Scale, 0, RlColor.White);

        var k = Map(s, AdOverlayLayout.SkipButton);
        if (ad.CanLeave)
        {
            DrawRectangleRounded(k, 0.3f, 8, new RlColor(255, 255, 255, 40));
            DrawRectangleRoundedLinesEx(k, 0.3f, 8, 2 * s.Scale, RlColor.White);
            text.DrawIn(Say("ad-skip", "Skip"), k.X, k.Y, k.Width, k.Height, 28 * s.Scale, 0.5f, RlColor.White);
        }
        else
        {
            // where the skip button is about to come, so the player knows it will
            text.DrawIn(skipIn.AsSpan(0, Compose(skipIn, skipInWords, (int)MathF.Ceiling(ad.SkipIn))), k.X, k.Y, k.Width, k.Height, 26 * s.Scale, 0.5f, Faint);
        }
    }

    /// <summary>A side view of the bus, 260x110 reference units, its top left corner at a window point.</summary>
    static void DrawBus(ReferenceScreen s, float x, float y)
    {
        float k = s.Scale;
        DrawRectangleRounded(new Rectangle(x, y, 260 * k, 110 * k), 0.25f, 8, Accent);
        for (int i = 0; i < 4; i++)
            DrawRectangleRec(new Rectangle(x + (20 + i * 58) * k, y + 18 * k, 42 * k, 36 * k), Glass);
        DrawCircleV(new Vector2(x + 55 * k, y + 110 * k), 22 * k, RlColor.DarkGray);
        DrawCircleV(new Vector2(x + 205 * k, y + 110 * k), 22 * k, RlColor.DarkGray);
    }

    static Rectangle Map(ReferenceScreen s, Rectangle r) =>
        new(s.OffsetX + r.X * s.Scale, s.OffsetY + r.Y * s.Scale, r.Width * s.Scale, r.Height * s.Scale);
}
