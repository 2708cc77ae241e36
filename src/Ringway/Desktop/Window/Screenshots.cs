using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>Screenshots of the window: F12 and the timed screenshot of test runs.</summary>
static class Screenshots
{
    /// <summary>The player's pictures folder (XDG_PICTURES_DIR, else ~/Pictures) with a Ringway folder, else the data folder.</summary>
    public static string Folder(string dataDir)
    {
        var pics = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pics) || !Path.IsPathRooted(pics))
        {
            pics = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pics))
            {
                var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                pics = string.IsNullOrEmpty(profile) ? "" : Path.Combine(profile, "Pictures");
            }
        }
        return string.IsNullOrEmpty(pics) ? dataDir : Path.Combine(pics, "Ringway");
    }

    /// <summary>Writes the frame drawn so far as ringway-DATE-TIME.png into the folder; the path, or null on failure.</summary>
    public static string? Save(string dir)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"ringway-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"ringway-{stamp}-{i}.png");
        return SaveTo(path) ? path : null;
    }

    public static bool SaveTo(string path)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, path);
        UnloadImage(img);
        return ok;
    }
}
