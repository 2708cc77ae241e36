using System.CommandLine;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Scenario;

namespace Ringway;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the progress file (default: the player's data folder, or RINGWAY_DATA_DIR)" };
        var platform = new Option<Platform>("--platform") { Description = "Platform identity the game sees (Android gives the touch steering)", DefaultValueFactory = _ => Platform.Desktop };

        var root = new RootCommand("Ringway: fly a bus through star rings, drive it, park it, pick up passengers.");
        root.Options.Add(dataDir);
        root.Options.Add(platform);
        root.SetAction(r => DesktopHost.Run(new DesktopOptions
        {
            Boot = new BootOptions { DataDir = r.GetValue(dataDir), Platform = r.GetValue(platform) },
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
