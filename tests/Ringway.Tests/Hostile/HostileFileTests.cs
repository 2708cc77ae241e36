using System.Text;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Hostile;

/// <summary>A theory for file permissions: skipped as root, like <see cref="Storage.NeedsFilePermissionsFactAttribute"/>.</summary>
public sealed class NeedsFilePermissionsTheoryAttribute : TheoryAttribute
{
    public NeedsFilePermissionsTheoryAttribute() => Skip = new Storage.NeedsFilePermissionsFactAttribute().Skip;
}

/// <summary>
/// Hostile files of every kind the game reads: its scenes and prefabs, the player's settings and progress,
/// and scenario files. Each is made from a real file of its kind, spoilt one way, and read the way the game
/// reads it. It must give one message on one line naming the file and the place in it, keep the file
/// byte for byte (where it was, or at the name it was moved aside to), throw nothing but the game's own
/// scene file error, and be done within a few seconds.
/// </summary>
public sealed class HostileFileTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly string top = Directory.CreateTempSubdirectory("ringway-hostile-").FullName;

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var e in Directory.EnumerateFileSystemEntries(top, "*", SearchOption.AllDirectories))
                    File.SetUnixFileMode(e, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(top, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>What is done to the file: new bytes made from the real ones, a folder in its place, or no permission.</summary>
    public enum Spoil { Bytes, Folder, NoPermission }

    public sealed record Row(string Kind, string How, Spoil Spoil, Func<string, byte[]>? Make, string Place)
    {
        public override string ToString() => $"{Kind}: {How}";
    }

    static Row B(string kind, string how, Func<string, string> make, string place) =>
        new(kind, how, Spoil.Bytes, s => Encoding.UTF8.GetBytes(make(s)), place);

    static Row Raw(string kind, string how, Func<string, byte[]> make, string place) => new(kind, how, Spoil.Bytes, make, place);

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The text with the first match of <paramref name="what"/> replaced; the row fails if the real file lacks it.</summary>
    static string Swap(string text, string what, string with)
    {
        int i = text.IndexOf(what, StringComparison.Ordinal);
        if (i < 0) throw new InvalidOperationException($"the real file no longer holds {what}");
        return text[..i] + with + text[(i + what.Length)..];
    }

    /// <summary>The text's bytes with bytes that are not UTF-8 put in right after the first match of <paramref name="after"/>.</summary>
    static byte[] NotUtf8(string text, string after)
    {
        int i = text.IndexOf(after, StringComparison.Ordinal);
        if (i < 0) throw new InvalidOperationException($"the real file no longer holds {after}");
        i += after.Length;
        return [.. Utf8(text[..i]), 0xff, 0xfe, .. Utf8(text[i..])];
    }

    static string Deep(int depth) => new string('[', depth) + new string(']', depth);

    // The real files the rows start from.
    const string SceneFile = "scenes/mainmenu.json";
    const string PrefabFile = "prefabs/menubutton.json";
    const string ScenarioFile = "menu.scenario";
    const string RealSettings = """{ "width": 1600, "height": 900, "masterVolume": 0.5, "shortcuts": [{ "key": "P", "handlers": ["PauseButtonClicked"] }] }""";
    const string RealProgress = "{\n  \"cash\": 1500,\n  \"levelno\": 3,\n  \"unlocklevelno\": 3\n}\n";

    static readonly Dictionary<string, Row> All = AllRows().ToDictionary(r => r.ToString());

    /// <summary>The rows a test names by kind and what was done, so each is its own case in the test list.</summary>
    public static TheoryData<string, string> Rows() => Named(r => r.Spoil != Spoil.NoPermission);
    public static TheoryData<string, string> PermissionRows() => Named(r => r.Spoil == Spoil.NoPermission);

    static TheoryData<string, string> Named(Func<Row, bool> which)
    {
        var data = new TheoryData<string, string>();
        foreach (var r in All.Values.Where(which)) data.Add(r.Kind, r.How);
        return data;
    }

    static List<Row> AllRows()
    {
        var rows = new List<Row>();
        foreach (var kind in new[] { "scene", "prefab" })
        {
            string f = kind == "scene" ? SceneFile : PrefabFile;
            rows.Add(B(kind, "truncated", s => s[..(s.Length / 2)], f + ": line "));
            rows.Add(B(kind, "empty", _ => "", f));
            rows.Add(B(kind, "deep nesting", s => Swap(s, "\"name\"", "\"deep\": " + Deep(100_000) + ", \"name\""), f + ": line "));
            rows.Add(Raw(kind, "non-UTF-8 bytes", s => NotUtf8(s, "\"na"), f + ": line "));
            rows.Add(new Row(kind, "a folder in its place", Spoil.Folder, null, f));
            rows.Add(new Row(kind, "no permission", Spoil.NoPermission, null, f));
        }
        rows.Add(B("scene", "wrong type", s => Swap(s, "\"position\": [", "\"position\": \"here\", \"x\": ["), SceneFile + ": "));
        rows.Add(B("scene", "huge number", s => Swap(s, "\"position\": [60, ", "\"position\": [1e300, "), SceneFile + ": Canvas/Menu: UiRect.position: [1e300, 28] is out of range"));
        rows.Add(B("scene", "unknown field", s => Swap(s, "\"name\"", "\"colour\": 1, \"name\""), SceneFile + ": "));
        rows.Add(B("scene", "missing reference", s => Swap(s, "\"prefab\": \"", "\"prefab\": \"nowhere"), SceneFile + ": "));
        rows.Add(B("prefab", "wrong type", s => Swap(s, "\"fontSize\": 34", "\"fontSize\": \"big\""), PrefabFile + ": Canvas/Menu/"));
        rows.Add(B("prefab", "huge number", s => Swap(s, "\"fontSize\": 34", "\"fontSize\": 1e39"), PrefabFile + ": "));
        rows.Add(B("prefab", "unknown field", s => Swap(s, "\"name\"", "\"colour\": 1, \"name\""), PrefabFile + ": "));
        rows.Add(B("prefab", "missing reference", s => Swap(s, "\"children\": [", "\"children\": [{ \"prefab\": \"nowhere\", \"name\": \"Ghost\" }, "), PrefabFile + ": "));

        // the player's settings: a file that is not settings is moved aside, a bad value is skipped with its key named
        rows.Add(B("settings", "truncated", s => s[..(s.Length / 2)], "not valid JSON (line 1)"));
        rows.Add(B("settings", "empty", _ => "", "not valid JSON (line 1)"));
        rows.Add(B("settings", "wrong type", s => Swap(s, "1600", "\"wide\""), "'width' must be a whole number"));
        rows.Add(B("settings", "huge number", s => Swap(s, "1600", "1e400"), "'width' must be a whole number"));
        rows.Add(B("settings", "deep nesting", s => Swap(s, "1600", Deep(100_000)), "not valid JSON (line 1)"));
        rows.Add(B("settings", "unknown field", s => Swap(s, "\"width\"", "\"widht\": 3, \"width\""), "unknown setting 'widht'"));
        rows.Add(B("settings", "missing reference", s => Swap(s, "\"key\": \"P\"", "\"key\": \"NoSuchKey\""), "shortcuts[0]: 'NoSuchKey' is not a key name"));
        rows.Add(Raw("settings", "non-UTF-8 bytes", s => NotUtf8(s, "\"key\": \""), "shortcuts[0]: '"));
        rows.Add(new Row("settings", "a folder in its place", Spoil.Folder, null, "it is a folder"));
        rows.Add(new Row("settings", "no permission", Spoil.NoPermission, null, "cannot be read"));

        // progress: keys are the game's own, so no field is unknown and nothing refers elsewhere
        rows.Add(B("progress", "truncated", s => s[..(s.Length / 2)], "line "));
        rows.Add(B("progress", "empty", _ => "", "progress.json"));
        rows.Add(B("progress", "wrong type", s => Swap(s, "1500", "\"lots\""), "cash"));
        rows.Add(B("progress", "huge number", s => Swap(s, "1500", "99999999999999999999"), "cash"));
        rows.Add(B("progress", "deep nesting", s => Swap(s, "1500", Deep(100_000)), "cash"));
        rows.Add(Raw("progress", "non-UTF-8 bytes", s => NotUtf8(s, "\"ca"), "byte "));
        rows.Add(new Row("progress", "a folder in its place", Spoil.Folder, null, "it is a folder"));
        rows.Add(new Row("progress", "no permission", Spoil.NoPermission, null, "cannot be read"));

        // scenarios: one line on the error stream, status 2
        rows.Add(B("scenario", "truncated", s => s[..(s.IndexOf("click ", StringComparison.Ordinal) + 9)], ScenarioFile + ":"));
        rows.Add(B("scenario", "empty", _ => "", ScenarioFile));
        rows.Add(B("scenario", "wrong type", s => "frames lots\n" + s, ScenarioFile + ":1:"));
        rows.Add(B("scenario", "huge number", s => "frames 99999999999999999999\n" + s, ScenarioFile + ":1:"));
        rows.Add(B("scenario", "deep nesting", s => "expect log " + new string('"', 100_000) + "\n" + s, ScenarioFile + ":1:"));
        rows.Add(B("scenario", "unknown command", s => "fly away\n" + s, ScenarioFile + ":1:"));
        rows.Add(B("scenario", "missing reference", s => "click Canvas/Nowhere\n" + s, ScenarioFile + ":1:"));
        rows.Add(Raw("scenario", "non-UTF-8 bytes", s => [.. Utf8("frames 1\nclick "), 0xff, 0xfe, .. Utf8("\n" + s)], ScenarioFile));
        rows.Add(new Row("scenario", "a folder in its place", Spoil.Folder, null, ScenarioFile));
        rows.Add(new Row("scenario", "no permission", Spoil.NoPermission, null, ScenarioFile));

        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_file_gives_one_message_naming_its_place_and_is_kept(string kind, string how) => Check(All[$"{kind}: {how}"]);

    /// <summary>Skipped as root, who reads files whatever their permissions (the storage tests cover it through an unreadable disk).</summary>
    [NeedsFilePermissionsTheory]
    [MemberData(nameof(PermissionRows))]
    public void An_unreadable_file_gives_one_message_and_is_kept(string kind, string how) => Check(All[$"{kind}: {how}"]);

    void Check(Row row)
    {
        var (path, original) = Prepare(row);
        var task = Task.Run(() => Read(row.Kind, path));
        Assert.True(task.Wait(Patience), $"{row}: still reading after {Patience.TotalSeconds} s");
        var messages = task.Result;

        foreach (var m in messages) output.WriteLine(m);
        var message = Assert.Single(messages);
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain('\r', message);
        Assert.True(message.Contains(Path.GetFileName(path), StringComparison.Ordinal), $"{row}: the message does not name the file: {message}");
        Assert.True(message.Contains(row.Place, StringComparison.Ordinal), $"{row}: the message does not name the place \"{row.Place}\": {message}");
        Assert.DoesNotContain("   at ", message);
        ExpectKept(row, path, original);
    }

    /// <summary>Writes the spoilt file where the game looks for it; the path and what was put there (null for a folder).</summary>
    (string Path, byte[]? Original) Prepare(Row row)
    {
        string path, real;
        switch (row.Kind)
        {
            case "scene" or "prefab":
                CopyFolder(TestPaths.RepoContent(), Path.Combine(top, "content"));
                path = Path.Combine(top, "content", row.Kind == "scene" ? SceneFile : PrefabFile);
                real = File.ReadAllText(path);
                break;
            case "settings":
                path = Path.Combine(top, "config", SettingsFile.FileName);
                real = RealSettings;
                break;
            case "progress":
                path = Path.Combine(top, "data", "progress.json");
                real = RealProgress;
                break;
            default:
                path = Path.Combine(top, ScenarioFile);
                real = File.ReadAllText(TestPaths.RepoFile(Path.Combine("tests", "Ringway.Tests", "scenarios", ScenarioFile)));
                break;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        switch (row.Spoil)
        {
            case Spoil.Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return (path, null);
            case Spoil.NoPermission:
                File.WriteAllText(path, real);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                return (path, Encoding.UTF8.GetBytes(real));
            default:
                var bytes = row.Make!(real);
                File.WriteAllBytes(path, bytes);
                return (path, bytes);
        }
    }

    /// <summary>Reads the file as the game does; every message it gave (warnings and errors, or the scenario's error stream).</summary>
    List<string> Read(string kind, string path)
    {
        var log = new DebugLog();
        var messages = new List<string>();
        log.Written += e => { if (e.Level != LogLevel.Info) messages.Add(e.Text); };
        switch (kind)
        {
            case "scene" or "prefab":
                var clips = new ClipLibrary();
                Ringway.Game.SoundBank.AddTo(clips);
                try
                {
                    SceneFileSource.Load(Path.Combine(top, "content"), Ringway.Game.ComponentAssemblies.All, clips);
                }
                catch (SceneFileException e) { messages.Add(e.Message); }
                break;
            case "settings":
                new SettingsFile(path, log).Load(new PlayerSettings());
                break;
            case "progress":
                var store = ProgressStore.Open(path, log);
                store.SetInt("cash", 10); // a later save must not go over a file that was left alone
                break;
            default:
                var stdout = new StringWriter();
                var stderr = new StringWriter();
                int status = ScenarioRunner.Run(path, Path.Combine(top, "scenario-data"), stdout, stderr);
                Assert.Equal(ScenarioRunner.CouldNotRun, status);
                messages.AddRange(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                break;
        }
        return messages;
    }

    /// <summary>The file as it was: in its place, or moved aside whole with ".broken-" in its name.</summary>
    static void ExpectKept(Row row, string path, byte[]? original)
    {
        if (row.Spoil == Spoil.NoPermission && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (original is null)
        {
            var folder = Directory.Exists(path) ? path
                : Directory.EnumerateDirectories(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".broken-*").SingleOrDefault();
            Assert.True(folder != null && Directory.Exists(Path.Combine(folder, "inside")), $"{row}: the folder is gone");
            return;
        }
        // a file moved aside makes room for a new one of the game's own in its place
        var aside = Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".broken-*").ToList();
        if (aside.Count == 0)
        {
            Assert.True(File.Exists(path) && original.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{row}: the file was changed in its place");
            return;
        }
        var kept = Assert.Single(aside);
        Assert.True(original.AsSpan().SequenceEqual(File.ReadAllBytes(kept)), $"{row}: the copy moved aside differs from the file");
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.EnumerateDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
