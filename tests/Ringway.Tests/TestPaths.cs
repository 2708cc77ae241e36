namespace Ringway.Tests;

/// <summary>Where tests find the repository's files and the dotnet host that runs child processes.</summary>
static class TestPaths
{
    /// <summary>A path below the repository folder (the one holding Ringway.slnx), found upwards from the test output.</summary>
    public static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ringway.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("the repository folder (with Ringway.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The repository's content folder (not the copy beside the tests).</summary>
    public static string RepoContent() => RepoFile("content");

    /// <summary>The dotnet host that runs the tests, to run child programs the same way.</summary>
    public static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
