using Xunit;

namespace Ringway.Tests;

/// <summary>
/// The test tiers. Cases without a tier are the fast ones that `dotnet test Ringway.slnx` runs (fast.runsettings
/// leaves the others out); the rest carry a Tier trait and run with all.runsettings and `--filter "Tier=Window|Tier=Package"`.
/// </summary>
static class Tiers
{
    /// <summary>Plays the built game in a real window on a virtual X display.</summary>
    public const string Window = "Window";
    /// <summary>Makes the downloadable packages with build/publish and plays them.</summary>
    public const string Package = "Package";
}

/// <summary>
/// The cases of the Window and Package tiers: one at a time, and apart from the fast cases. They play the built
/// game in real windows in real time (driven by real events, a flight kept to a rhythm in seconds), which a
/// machine busy with other cases would slow under them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneAtATimeCollection
{
    public const string Name = "One at a time";
}
