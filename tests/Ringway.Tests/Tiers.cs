using Xunit;

namespace Ringway.Tests;

/// <summary>
/// The test tiers. Cases without a tier are the fast ones that `dotnet test Ringway.slnx` runs (fast.runsettings
/// leaves the others out); the rest carry a Tier trait and run with `--filter "Tier=Window|Tier=Package|Tier=Soak"`.
/// </summary>
static class Tiers
{
    /// <summary>Plays the built game in a real window on a virtual X display.</summary>
    public const string Window = "Window";
    /// <summary>Makes the downloadable packages with build/publish and plays them.</summary>
    public const string Package = "Package";
    /// <summary>Minutes of random play through the executable.</summary>
    public const string Soak = "Soak";
}

/// <summary>
/// The cases that play the game in a real window (and the packaging ones, which do too): one at a time, since
/// they drive their windows in real time and a busy machine would change what they see.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
