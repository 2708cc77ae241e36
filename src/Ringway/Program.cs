using System.CommandLine;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Scenario;

namespace Ringway;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the progress file; when given, the settings and the log file are kept there too (default: the player's data folder, or RINGWAY_DATA_DIR)" };
        var platform = new Option<Platform>("--platform") { Description = "Platform identity the game sees (Android gives the touch steering)", DefaultValueFactory = _ => Platform.Desktop };
        var width = new Option<int?>("--width") { Description = "Window width in pixels for this run (default: the saved size, 1280 at first)" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels for this run (default: the saved size, 720 at first)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen for this run" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window for this run, whatever the settings say" };
        var scene = new Option<int>("--scene") { Description = "Build index of the first scene (0 main menu ... 4 gameplay)", DefaultValueFactory = _ => 0 };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers", DefaultValueFactory = _ => 0 };
        var noAudio = new Option<bool>("--no-audio") { Description = "Run silent without opening the sound device" };
        var quitAfter = new Option<double?>("--quit-after") { Description = "Close the window after this many seconds of real time" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a screenshot (PNG) to this file once --screenshot-after seconds have passed" };
        var screenshotAfter = new Option<double>("--screenshot-after") { Description = "Seconds of real time before the --screenshot is taken", DefaultValueFactory = _ => 1.0 };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Run without the frame-rate cap and log the median frame time, draw calls and triangles of the 3D view when the window closes" };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "Folder for F12 screenshots (default: the player's pictures folder, Ringway)" };

        var root = new RootCommand("Ringway: fly a bus through star rings, drive it, park it, pick up passengers.");
        foreach (var o in new Option[] { dataDir, platform, width, height, fullscreen, windowed, scene, seed, noAudio, quitAfter, screenshot, screenshotAfter, screenshotDir, frameStats })
            root.Options.Add(o);
        root.Validators.Add(r =>
        {
            if (r.GetValue(fullscreen) && r.GetValue(windowed)) r.AddError("--fullscreen and --windowed cannot both be given");
            if (r.GetValue(width) is < PlayerSettings.MinWidth or > PlayerSettings.MaxSide) r.AddError($"--width must be from {PlayerSettings.MinWidth} to {PlayerSettings.MaxSide}");
            if (r.GetValue(height) is < PlayerSettings.MinHeight or > PlayerSettings.MaxSide) r.AddError($"--height must be from {PlayerSettings.MinHeight} to {PlayerSettings.MaxSide}");
            if (r.GetValue(quitAfter) is { } q && !(q > 0)) r.AddError("--quit-after must be a positive number of seconds");
            if (!(r.GetValue(screenshotAfter) >= 0)) r.AddError("--screenshot-after must be zero or more seconds");
        });
        root.SetAction(r => DesktopHost.Run(new DesktopOptions
        {
            Boot = new BootOptions { DataDir = r.GetValue(dataDir), Platform = r.GetValue(platform), Seed = r.GetValue(seed) },
            Width = r.GetValue(width),
            Height = r.GetValue(height),
            Fullscreen = r.GetValue(fullscreen) ? true : r.GetValue(windowed) ? false : null,
            StartScene = r.GetValue(scene),
            NoAudio = r.GetValue(noAudio),
            QuitAfter = r.GetValue(quitAfter),
            ScreenshotFile = r.GetValue(screenshot),
            ScreenshotAfter = r.GetValue(screenshotAfter),
            ScreenshotDir = r.GetValue(screenshotDir),
            FrameStats = r.GetValue(frameStats),
        }));

        var file = new Argument<string>("FILE") { Description = "The scenario file to play" };
        var scenarioDataDir = new Option<string?>("--data-dir") { Description = "Data folder to play in (default: a fresh empty one)" };
        var scenario = new Command("scenario", "Play the game headless from a scenario file and check its expectations");
        scenario.Arguments.Add(file);
        scenario.Options.Add(scenarioDataDir);
        scenario.SetAction(r => ScenarioRunner.Run(r.GetValue(file)!, r.GetValue(scenarioDataDir), Console.Out, Console.Error));
        root.Subcommands.Add(scenario);

        try
        {
            return root.Parse(args).Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (SceneFileException e)
        {
            // A broken scene file: one clear line naming file, object and field, never a stack trace.
            Console.Error.WriteLine($"ringway: {e.Message}");
            return 2;
        }
    }
}
