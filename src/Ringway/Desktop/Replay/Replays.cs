/*
 * Wraps the desktop host's run so that a replay's data folder is a temporary one, while a run
 * without a replay passes straight through with its options untouched.
 */
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>The window run of <c>--replay</c>: the game plays on a progress file of its own, deleted afterwards.</summary>
public static class Replays
{
    public static int WithFreshProgress(string? replayFile, DesktopOptions options)
    {
        if (replayFile is null) return DesktopHost.Run(options);
        // Checked before the folder is made, so a mistyped path leaves nothing to delete.
        if (!File.Exists(replayFile))
        {
            Console.Error.WriteLine($"ringway: --replay {ControlText.Escape(replayFile)}: no such file");
            return 2;
        }
        string progress;
        try { progress = Directory.CreateTempSubdirectory("ringway-replay-").FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ringway: cannot make a folder for the replay's progress: {e.Message}");
            return 2;
        }
        try
        {
            var boot = options.Boot;
            // A factory the caller already set wins; otherwise only DataDir differs from the
            // caller's boot options.
            options.RuntimeFactory ??= () => GameBoot.Create(new BootOptions { DataDir = progress, Platform = boot.Platform, Seed = boot.Seed, ContentDir = boot.ContentDir });
            return DesktopHost.Run(options);
        }
        finally
        {
            // Runs even when the host throws; a failed delete is only reported, so the host's exit
            // code stands.
            try { Directory.Delete(progress, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"ringway: could not delete {progress}: {e.Message}"); }
        }
    }
}
