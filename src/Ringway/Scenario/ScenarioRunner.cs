namespace Ringway.Scenario;

/// <summary>Plays the game headless from a scenario file.</summary>
public static class ScenarioRunner
{
    /// <summary>0 when every expectation held, 1 when one failed, 2 when the scenario could not be run.</summary>
    public static int Run(string file, string? dataDir, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine($"{file}: the scenario runner is not built yet");
        return 2;
    }
}
