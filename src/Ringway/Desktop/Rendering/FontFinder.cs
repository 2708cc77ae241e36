namespace Ringway.Desktop;

/// <summary>Finds the text font: the one the game ships (content/fonts), else a TrueType font among the system's font folders.</summary>
public static class FontFinder
{
    /// <summary>The font the game ships, under the content folder: DejaVu Sans, which has every letter of the game's languages and the arrows.</summary>
    public static string Shipped(string contentDir) => Path.Combine(contentDir, "fonts", "DejaVuSans.ttf");

    /// <summary>The game's font: the shipped one when it is there, else the first preferred one of the system (null: none).</summary>
    public static string? ForGame(string contentDir)
    {
        var shipped = Shipped(contentDir);
        return File.Exists(shipped) ? shipped : Find(UsualFolders());
    }

    /// <summary>Preferred files, best first; any of them reads well at small sizes and has the Latin letters the labels use.</summary>
    public static readonly string[] Preferred =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf",
        "Arial.ttf", "arial.ttf", "segoeui.ttf", "Helvetica.ttc",
    };

    public static IEnumerable<string> UsualFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local/share/fonts");
            yield return Path.Combine(home, ".fonts");
        }
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var d in (string.IsNullOrEmpty(dataDirs) ? "/usr/local/share:/usr/share" : dataDirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
            yield return Path.Combine(d, "fonts");
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    /// <summary>The first preferred font found under the folders (searched recursively), or null.</summary>
    public static string? Find(IEnumerable<string> folders)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in folders)
        {
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(dir, "*.tt?", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files)
            {
                var name = Path.GetFileName(f);
                if (Array.IndexOf(Preferred, name) >= 0) found.TryAdd(name, f);
                if (name == Preferred[0]) return f;
            }
        }
        foreach (var p in Preferred)
            if (found.TryGetValue(p, out var f)) return f;
        return null;
    }
}
