namespace Ringway.Engine;

/// <summary>Where the player's files live: progress (data), settings (config) and logs (state).</summary>
public static class DataFolders
{
    /// <summary>The data folder: the override if given, else RINGWAY_DATA_DIR, else the system's usual place.</summary>
    public static string ResolveDataDir(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        var env = Environment.GetEnvironmentVariable("RINGWAY_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        return Path.Combine(XdgOr("XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, ".local/share"), "ringway");
    }

    public static string ConfigDir() => Path.Combine(XdgOr("XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, ".config"), "ringway");

    public static string StateDir() => Path.Combine(XdgOr("XDG_STATE_HOME", Environment.SpecialFolder.LocalApplicationData, ".local/state"), "ringway");

    static string XdgOr(string variable, Environment.SpecialFolder other, string homeRelative)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var v = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        }
        return Environment.GetFolderPath(other);
    }
}
