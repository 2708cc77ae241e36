using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The player's settings file: read at start, written whole (to a temporary file, then moved over
/// the old one) whenever a setting changes. A file that is not a settings object is moved aside,
/// never deleted, and the game starts with the defaults. A file that is there but cannot be read (no
/// permission) is left alone: the game runs on the defaults, says so once, and does not write the
/// file in that run, so the player's own file is never replaced by the defaults.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    const long MaxBytes = 1 << 20;

    readonly DebugLog log;
    readonly DiskAccess disk;

    public SettingsFile(string path, DebugLog log) : this(path, log, DiskAccess.Real) { }

    internal SettingsFile(string path, DebugLog log, DiskAccess disk)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.disk = disk;
    }

    public string Path { get; }
    bool reportedWriteFailure;
    // the file could not be read this run: writing would replace the player's settings with the defaults
    bool leftAlone;

    /// <summary>True when the file was there but unreadable at start, so nothing is written to it in this run.</summary>
    public bool LeftAlone => leftAlone;

    public PlayerSettings Load(PlayerSettings defaults)
    {
        var s = defaults.Clone();
        s.Shortcuts.Clear();
        s.Build.Clear();
        s.Controls.Clear();
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                if (Directory.Exists(Path)) SetAside("it is a folder, not a file");
                return s;
            }
            if (new FileInfo(Path).Length > MaxBytes) { SetAside("it is far larger than any settings file"); return s; }
            text = Utf8.GetString(disk.ReadAll(Path)).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(Path)) return s; // gone between the look and the read
            leftAlone = true;
            log.Warning($"settings file {Path} cannot be read ({e.Message.TrimEnd('.')}); it is left as it is, and this run uses the default settings and saves no change to them");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside($"it holds {PlayerSettings.Kind(doc.RootElement)}, not a settings object");
                return s;
            }
            s.Read(doc.RootElement, $"settings file {Path}", log);
            return s;
        }
        catch (JsonException e)
        {
            SetAside($"it is not valid JSON (line {(e.LineNumber ?? 0) + 1})");
            s = defaults.Clone();
            s.Shortcuts.Clear();
            s.Build.Clear();
            s.Controls.Clear();
            return s;
        }
    }

    void SetAside(string why)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.broken-{stamp}";
        for (int i = 2; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{Path}.broken-{stamp}-{i}";
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside); else File.Move(Path, aside);
            log.Warning($"settings file {Path} could not be used: {why}. It was kept as {aside}; the game starts with the default settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings file {Path} could not be used: {why}, nor moved aside ({e.Message}); using the default settings");
        }
    }

    static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>
    /// Writes the settings; a failure (a full disk, a folder gone) is reported once and the game goes on with
    /// them in memory. False when nothing was written, also when the file is left alone in this run.
    /// </summary>
    public bool Save(PlayerSettings s)
    {
        if (leftAlone) return false;
        try
        {
            disk.WriteReplacing(Path, f => f.Write(Utf8.GetBytes(s.ToJson())));
            reportedWriteFailure = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!reportedWriteFailure) log.Warning($"settings could not be saved to {Path}: {e.Message.TrimEnd('.')}; the game goes on with them until it can");
            reportedWriteFailure = true;
            return false;
        }
    }
}
