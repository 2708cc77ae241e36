/*
 * Checks which folder DataFolders picks for data, config and state, with made-up hosts and an
 * in-memory environment in place of the machine's own. Each row of Cases goes through one theory,
 * which calls the resolver the row names and compares full paths. A relative option depends on the
 * working folder, so it has its own test.
 */
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Storage;

public sealed class DataFoldersTests
{
    static readonly DataFolders.Host Linux = new(Xdg: true, Home: "/home/pat", LocalAppData: "/home/pat/.local/share", AppData: "/home/pat/.config");
    /// <summary>
    /// With Xdg false the rows expect XDG variables to be ignored, and state to share LocalAppData
    /// with data.
    /// </summary>
    static readonly DataFolders.Host Other = new(Xdg: false, Home: "/Users/pat", LocalAppData: "/Users/pat/Local", AppData: "/Users/pat/Roaming");

    /// <summary>
    /// The option and RINGWAY_DATA_DIR are expected unchanged, the other bases with "ringway"
    /// appended. An empty option or variable, or a relative XDG path, falls through to the next
    /// source.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> Cases() => new()
    {
        // folder, host, --data-dir, environment ("NAME=value;..."), expected
        { "data", "linux", "/games/save", "RINGWAY_DATA_DIR=/env/save;XDG_DATA_HOME=/xdg", "/games/save" },
        { "data", "linux", null, "RINGWAY_DATA_DIR=/env/save;XDG_DATA_HOME=/xdg", "/env/save" },
        { "data", "linux", "", "RINGWAY_DATA_DIR=/env/save", "/env/save" },
        { "data", "linux", null, "XDG_DATA_HOME=/xdg", "/xdg/ringway" },
        { "data", "linux", null, "", "/home/pat/.local/share/ringway" },
        { "data", "linux", null, "XDG_DATA_HOME=relative/dir", "/home/pat/.local/share/ringway" },
        { "data", "other", null, "XDG_DATA_HOME=/xdg", "/Users/pat/Local/ringway" },
        { "data", "other", "/games/save", "RINGWAY_DATA_DIR=/env/save", "/games/save" },
        { "config", "linux", null, "XDG_CONFIG_HOME=/xdgc", "/xdgc/ringway" },
        { "config", "linux", null, "", "/home/pat/.config/ringway" },
        { "config", "other", null, "XDG_CONFIG_HOME=/xdgc", "/Users/pat/Roaming/ringway" },
        { "state", "linux", null, "XDG_STATE_HOME=/xdgs", "/xdgs/ringway" },
        { "state", "linux", null, "XDG_STATE_HOME=", "/home/pat/.local/state/ringway" },
        { "state", "other", null, "", "/Users/pat/Local/ringway" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_come_from_the_option_then_the_environment_then_the_system(string which, string host, string? option, string environment, string expected)
    {
        // "XDG_STATE_HOME=" yields an empty value, not a missing one; a repeated name would throw.
        var vars = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Func<string, string?> env = name => vars.TryGetValue(name, out var v) ? v : null;
        var h = host == "linux" ? Linux : Other;

        // Any other word selects StateDir, so a mistyped folder name is not caught here.
        var dir = which switch
        {
            "data" => DataFolders.ResolveDataDir(option, env, h),
            "config" => DataFolders.ConfigDir(env, h),
            _ => DataFolders.StateDir(env, h),
        };

        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(dir));
    }

    [Fact]
    public void A_relative_data_dir_option_is_made_absolute_from_the_working_folder()
    {
        var dir = DataFolders.ResolveDataDir("saves", _ => null, Linux);
        // Compared without GetFullPath, so the resolver itself must return the absolute path.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), dir);
    }
}
