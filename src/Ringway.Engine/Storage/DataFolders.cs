namespace Ringway.Engine;

/// <summary>Where the player's files live: progress (data), settings (config) and logs (state).</summary>
/// <remarks>
/// On Linux and the BSDs the folders follow the XDG base directories (an unset or relative variable
/// falls back to the usual place under the home folder); elsewhere they are the system's per-user
/// application folders. Every folder ends in "ringway". Nothing here creates a folder.
/// </remarks>
public static class DataFolders
{
    /// <summary>The data folder: the override if given, else RINGWAY_DATA_DIR, else the system's usual place.</summary>
    public static string ResolveDataDir(string? overrideDir) => ResolveDataDir(overrideDir, Environment.GetEnvironmentVariable, Host.Current);

    public static string ConfigDir() => ConfigDir(Environment.GetEnvironmentVariable, Host.Current);

    public static string StateDir() => StateDir(Environment.GetEnvironmentVariable, Host.Current);

    /// <summary>What the folders depend on besides the environment, so they can be worked out for any system.</summary>
    internal readonly record struct Host(bool Xdg, string Home, string LocalAppData, string AppData)
    {
        public static Host Current => new(
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal static string ResolveDataDir(string? overrideDir, Func<string, string?> env, Host host)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var fromEnv = env("RINGWAY_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return Path.Combine(XdgOr(env, host, "XDG_DATA_HOME", host.LocalAppData, ".local/share"), "ringway");
    }

    internal static string ConfigDir(Func<string, string?> env, Host host) =>
        Path.Combine(XdgOr(env, host, "XDG_CONFIG_HOME", host.AppData, ".config"), "ringway");

    internal static string StateDir(Func<string, string?> env, Host host) =>
        Path.Combine(XdgOr(env, host, "XDG_STATE_HOME", host.LocalAppData, ".local/state"), "ringway");

    static string XdgOr(Func<string, string?> env, Host host, string variable, string other, string homeRelative)
    {
        if (host.Xdg)
        {
            var v = env(variable);
            if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        }
        else if (!string.IsNullOrEmpty(other)) return other;
        // Under the home folder; an account without a home (and no system folder) gets the working folder.
        return Path.GetFullPath(Path.Combine(host.Home, homeRelative));
    }
}
