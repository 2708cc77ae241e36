using System.Reflection;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>The assemblies whose components scene files may name: the engine's, the outside packages' and the game's.</summary>
public static class ComponentAssemblies
{
    public static readonly IReadOnlyList<Assembly> All = new[]
    {
        typeof(Runtime).Assembly,
        typeof(Ringway.Packages.Vehicles.FollowCameraRig).Assembly,
        typeof(Constants).Assembly,
    };
}
