using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// A player who switched captions on in the settings file sees "Ring" at the bottom centre of the window when the bus
/// takes a ring: white words on a dark plate, over the HUD, and the window notes the caption in its log.
/// </summary>
public partial class WindowEndToEndTests
{
    [NeedsVirtualDisplayFact]
    public void With_captions_on_in_the_settings_a_ring_taken_shows_its_caption_at_the_bottom_of_the_window()
    {
        using var x = new X11Session(1280, 720);
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // an explicit data folder keeps the player's settings too
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"captions\": true}");
        var run = dir.File("ring.scenario");
        File.WriteAllText(run, """
            seed 1
            dt 0.02
            frames 1
            store levelno 1
            load 4
            frames 1
            click Canvas/ObjectiveDialog/Ok
            click Canvas/Controls/ControlDialog/Panel/Buttons
            frames 30
            move VehicleManager/Bus at Rings/StarRing1
            frames 600
            """);
        using var game = GameProcess.Start(x, data, dir.File("pictures"), dir.Path, "--replay", run, "--no-audio", "--quit-after", "60");
        var win = WindowOf(x, game);
        var logFile = Path.Combine(data, "ringway.log");
        var shown = WaitFor(() => File.Exists(logFile) ? File.ReadAllLines(logFile).FirstOrDefault(l => l.EndsWith("caption shown: Ring")) : null, TimeSpan.FromSeconds(30));
        Assert.True(shown is not null, "the window noted no caption for the ring\n" + game.Output);

        // the plate: 150 px over the bottom edge, 26 px words with 12 px round them, about the middle
        static bool Caption(XImage i)
        {
            int dark = 0, white = 0, all = 0;
            for (int y = 536; y < 566; y++)
                for (int px = 610; px < 670; px++)
                {
                    var (r, g, b) = i[px, y];
                    all++;
                    if (r < 50 && g < 50 && b < 50) dark++;
                    else if (r > 200 && g > 200 && b > 200) white++;
                }
            return dark > all * 0.4 && white > all * 0.03;
        }
        var seen = WaitForImage(x, win, Caption, TimeSpan.FromSeconds(3));
        if (seen is not null) Keep(seen, "caption-ring.png");
        Assert.True(seen is not null, "no caption plate with white words showed at the bottom centre of the window after the ring\n" + game.Output);
        Assert.DoesNotContain(File.ReadAllLines(logFile), l => l.EndsWith("caption shown: Indicator")); // the ring's tick gives way to its chime
        x.RequestClose(win);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after its window was asked to close\n" + game.Output);
    }
}
