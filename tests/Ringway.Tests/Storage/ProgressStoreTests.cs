/*
 * Runs ProgressStore against files in a real folder: a test opens a store, writes with SetInt,
 * then checks what a fresh Open reads back, what else lies in the folder and which lines were
 * logged. Trouble is arranged in three ways: content put at the file's path before Open, an
 * obstacle placed by Obstruct after Open, or a DiskAccess with single operations replaced. Stores
 * opened in one test share the folder and its log, so the order of opening, obstructing, clearing
 * and reopening matters.
 */
using System.Text;
using System.Text.Json;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Storage;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so each case,
    /// including each row of a theory, works with its own StoreFolder.
    /// </summary>
    readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_a_reopen_in_a_readable_file_with_keys_in_ordinal_order()
    {
        var store = folder.Open();
        Assert.False(Directory.Exists(folder.Dir)); // nothing is created until something is written

        store.SetInt("vehicle1lock", 1);
        store.SetInt("cash", 2500);
        store.SetInt("vehicle10lock", 1);
        store.SetInt("Mode", 1);
        // The two ends of the int range must survive the trip through JSON text.
        store.SetInt("low", int.MinValue);
        store.SetInt("high", int.MaxValue);
        // The quotes have to be escaped in the file and the non-ASCII letter encoded, yet both
        // must come back as the same key.
        store.SetInt("naïve \"quoted\" key", -7);
        store.SetInt("cash", 3000);

        var reopened = folder.Open();
        Assert.Equal(store.Snapshot(), reopened.Snapshot());
        Assert.Equal(3000, reopened.GetInt("cash"));
        // A key never written reads as 0, so only HasKey tells it apart from a stored 0.
        Assert.Equal(0, reopened.GetInt("levelno"));
        Assert.False(reopened.HasKey("levelno"));
        Assert.True(reopened.HasKey("Mode"));
        Assert.Empty(folder.Lines);
        Assert.Empty(folder.Others()); // no temporary file stays behind

        var text = File.ReadAllText(folder.File);
        Assert.Contains("\n  \"cash\": 3000", text); // one key per line, indented
        using var doc = JsonDocument.Parse(text);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Eight writes give seven keys, because the second write of cash replaces the first.
        // Ordinal order compares character codes: 'M' (77) comes before 'c' (99), and
        // vehicle10lock before vehicle1lock because '0' (48) is less than 'l' (108).
        Assert.Equal(new[] { "Mode", "cash", "high", "low", "naïve \"quoted\" key", "vehicle10lock", "vehicle1lock" }, keys);
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_is_ignored_and_removed()
    {
        Directory.CreateDirectory(folder.Dir);
        File.WriteAllText(folder.File, "{\"cash\": 500}");
        // Cut off in the middle and with another value, so reading it in place of the real file
        // would show up as a wrong cash or a warning.
        File.WriteAllText(folder.File + ".tmp-0123456789ab", "{\"cash\": 9");

        var store = folder.Open();

        Assert.Equal(500, store.GetInt("cash"));
        Assert.Empty(folder.Lines);
        // Nothing has been written through the store, so it is Open itself that removes the
        // leftover.
        Assert.Empty(folder.Others());
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a fragment the warning must contain. Bytes
    /// rather than strings allow invalid UTF-8: 0xC3 needs a continuation byte from 0x80 to 0xBF,
    /// and 0x28 is not one. Numbers must be plain integers within int, so 1e3 is refused although
    /// it equals 1000, and so is 2147483648, one above int.MaxValue. The key with a line break is
    /// expected in escaped form, as the warning has to stay on one line.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles() => new()
    {
        { "empty file", [], "it is empty" },
        { "only spaces", Encoding.UTF8.GetBytes("  \n "), "it is empty" },
        { "cut off", Encoding.UTF8.GetBytes("{\"cash\": 500, \"lev"), "not valid JSON" },
        { "not JSON", Encoding.UTF8.GetBytes("cash=500"), "not valid JSON" },
        { "trailing comma", Encoding.UTF8.GetBytes("{\"cash\": 500,}"), "not valid JSON" },
        { "comment", Encoding.UTF8.GetBytes("{\"cash\": 500 // rich\n}"), "not valid JSON" },
        { "two objects", Encoding.UTF8.GetBytes("{\"cash\": 1} {\"cash\": 2}"), "not valid JSON" },
        { "bytes that are not text", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'], "not valid JSON" },
        { "a list", Encoding.UTF8.GetBytes("[500]"), "a list" },
        { "a bare number", Encoding.UTF8.GetBytes("7"), "a number" },
        { "null", Encoding.UTF8.GetBytes("null"), "null" },
        { "fraction", Encoding.UTF8.GetBytes("{\"cash\": 1.5}"), "\"cash\" is 1.5" },
        { "exponent", Encoding.UTF8.GetBytes("{\"cash\": 1e3}"), "\"cash\" is 1e3" },
        { "number in a string", Encoding.UTF8.GetBytes("{\"cash\": \"7\"}"), "\"cash\" is the string \"7\"" },
        { "one past the largest", Encoding.UTF8.GetBytes("{\"cash\": 2147483648}"), "\"cash\" is 2147483648" },
        { "one below the smallest", Encoding.UTF8.GetBytes("{\"cash\": -2147483649}"), "\"cash\" is -2147483649" },
        { "null value", Encoding.UTF8.GetBytes("{\"cash\": null}"), "\"cash\" is null" },
        { "true value", Encoding.UTF8.GetBytes("{\"Mode\": true}"), "\"Mode\" is true or false" },
        { "nested object", Encoding.UTF8.GetBytes("{\"cash\": {\"amount\": 5}}"), "\"cash\" is an object" },
        { "list value", Encoding.UTF8.GetBytes("{\"cash\": [5]}"), "\"cash\" is a list" },
        { "key twice", Encoding.UTF8.GetBytes("{\"cash\": 1, \"cash\": 2}"), "\"cash\" appears twice" },
        { "line break in a key", Encoding.UTF8.GetBytes("{\"ca\\nsh\": 1.5}"), "\"ca\\nsh\" is 1.5" },
        { "good keys before a bad one", Encoding.UTF8.GetBytes("{\"Mode\": 1, \"cash\": 1.5}"), "\"cash\" is 1.5" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_kept_aside_and_the_game_goes_on_with_empty_progress(string kind, byte[] content, string reason)
    {
        Directory.CreateDirectory(folder.Dir);
        File.WriteAllBytes(folder.File, content);

        var store = folder.Open();

        // One bad entry discards the whole file: in the last row even the valid Mode is not taken
        // over.
        Assert.Empty(store.Snapshot());
        Assert.Equal(0, store.GetInt("cash"));
        var aside = Assert.Single(folder.Others());
        Assert.StartsWith("progress.json.broken-", aside);
        // Compared as bytes, since decoding to text would hide a change in content that is not
        // valid UTF-8.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder.Dir, aside)));
        Assert.False(File.Exists(folder.File));

        var warning = Assert.Single(folder.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.DoesNotContain('\n', warning.Text);
        Assert.Contains(folder.File, warning.Text);
        Assert.Contains(Path.Combine(folder.Dir, aside), warning.Text);
        Assert.True(warning.Text.Contains(reason, StringComparison.Ordinal), $"{kind}: the warning should say {reason}: {warning.Text}");

        store.SetInt("cash", 100);
        // Drops the warning from the first Open, so that the final check sees only what the
        // reopening logs.
        folder.Lines.Clear();
        Assert.Equal(new Dictionary<string, int> { ["cash"] = 100 }, folder.Open().Snapshot());
        Assert.Empty(folder.Lines);
    }

    [Fact]
    public void Files_set_aside_one_after_another_never_overwrite_each_other()
    {
        Directory.CreateDirectory(folder.Dir);
        var contents = new[] { "{\"cash\": 1.5}", "[1]", "{", "{\"cash\": \"x\"}" };
        foreach (var c in contents)
        {
            File.WriteAllText(folder.File, c);
            // Opening moves the broken file away, which frees the path for the next one. The opens
            // follow each other closely, so the names must differ even when made almost at the
            // same moment.
            folder.Open();
        }

        var aside = folder.Others();
        Assert.Equal(contents.Length, aside.Length);
        Assert.All(aside, name => Assert.StartsWith("progress.json.broken-", name));
        // Both sides are sorted because the order of the names need not be the order in which the
        // files were set aside.
        Assert.Equal(contents.Order(StringComparer.Ordinal), aside.Select(n => File.ReadAllText(Path.Combine(folder.Dir, n))).Order(StringComparer.Ordinal));
        Assert.Equal(contents.Length, folder.Warnings.Count());
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_with_its_content()
    {
        // Creates a directory at the very path where the store expects its file.
        Directory.CreateDirectory(folder.File);
        File.WriteAllText(Path.Combine(folder.File, "inside.txt"), "keep me");

        var store = folder.Open();
        store.SetInt("cash", 5);

        var aside = Assert.Single(folder.Others());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(folder.Dir, aside, "inside.txt")));
        Assert.Single(folder.Warnings);
        Assert.Equal(5, folder.Open().GetInt("cash"));
    }

    /// <summary>Ways a save can fail; <see cref="Obstruct"/> sets each up after the store is open and returns how to clear it.</summary>
    public static TheoryData<string> WriteFailures()
    {
        // These names must match the cases in Obstruct, which throws on one it does not know.
        var data = new TheoryData<string> { "folder is a file", "file is a folder" };
        // The superuser writes into read-only folders, so that case only fails for a normal account.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root") data.Add("read-only folder");
        return data;
    }

    /// <summary>
    /// Call this after the store is open: a folder standing in place of the file earlier would be
    /// moved aside by Open and obstruct nothing. The returned action undoes the obstacle, and the
    /// test runs it before expecting a save to succeed.
    /// </summary>
    Action Obstruct(string kind)
    {
        switch (kind)
        {
            case "folder is a file":
                // Works only while the folder does not exist yet, which holds because Open creates
                // nothing before the first write.
                File.WriteAllText(folder.Dir, "in the way");
                return () => File.Delete(folder.Dir);
            case "file is a folder":
                Directory.CreateDirectory(Path.Combine(folder.File, "sub"));
                return () => Directory.Delete(folder.File, recursive: true);
            case "read-only folder":
                // The folder must exist before its write permission can be taken away.
                Directory.CreateDirectory(folder.Dir);
                folder.SetWritable(false);
                return () => folder.SetWritable(true);
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_failed_save_keeps_the_values_logs_once_and_saves_them_all_when_it_works_again(string kind)
    {
        var store = folder.Open();
        var clear = Obstruct(kind);

        store.SetInt("cash", 500);
        store.SetInt("cash", 1000);
        // All three saves fail, so from here on the values exist only in memory.
        store.SetInt("levelno", 3);

        Assert.Equal(1000, store.GetInt("cash"));
        Assert.Equal(3, store.GetInt("levelno"));
        var warning = Assert.Single(folder.Warnings); // a full disk is one line, and the game goes on
        Assert.Contains(folder.File, warning.Text);
        Assert.Empty(folder.Errors);

        clear();
        // Writes a key unrelated to the failed ones: the save it triggers must carry the whole
        // progress, cash and levelno included.
        store.SetInt("Mode", 1);

        Assert.Single(folder.Warnings);
        Assert.Contains(folder.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("saved", StringComparison.Ordinal));
        Assert.Equal(new Dictionary<string, int> { ["Mode"] = 1, ["cash"] = 1000, ["levelno"] = 3 }, folder.Open().Snapshot());
        Assert.Empty(folder.Others());
    }

    [Fact]
    public void Rewriting_an_unsaved_value_unchanged_tries_the_save_again()
    {
        var store = folder.Open();
        var clear = Obstruct("folder is a file");
        store.SetInt("vehicle0lock", 1);
        clear();

        // The value equals the one in memory but has not reached the disk, so a store that skipped
        // each unchanged write would leave it unsaved.
        store.SetInt("vehicle0lock", 1); // the shop writes this each time it opens

        Assert.Equal(1, folder.Open().GetInt("vehicle0lock"));
    }

    [Theory]
    [MemberData(nameof(FailingDisk.FullDisks), MemberType = typeof(FailingDisk))]
    public void A_full_disk_keeps_the_old_file_whole_costs_one_warning_and_leaves_no_temporary_file(string disk)
    {
        folder.Open().SetInt("cash", 1500);
        var before = File.ReadAllBytes(folder.File);

        // Even the shortest JSON for this value, {"cash":2000}, takes 13 bytes, so the disk with
        // room for 8 fails partway through the file, while /dev/full refuses the write outright.
        var store = ProgressStore.Open(folder.File, folder.Log, FailingDisk.Full(disk));
        store.SetInt("cash", 2000);
        store.SetInt("levelno", 4);

        Assert.Equal(before, File.ReadAllBytes(folder.File));
        Assert.Empty(folder.Others());
        Assert.Equal(2000, store.GetInt("cash")); // the run goes on with what it has
        // Two saves were refused, but the repeated failure adds no second line.
        var warning = Assert.Single(folder.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("could not be saved", warning.Text);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_untouched_and_the_run_plays_on_empty_progress_without_saving()
    {
        folder.Open().SetInt("cash", 1500);
        var before = File.ReadAllBytes(folder.File);

        // Only reading is replaced here, so the disk does not itself refuse a save. The unchanged
        // bytes below therefore show that the store holds back: saving would replace the 1500 it
        // could not see with 500.
        var store = ProgressStore.Open(folder.File, folder.Log, FailingDisk.Unreadable());
        Assert.Equal(0, store.GetInt("cash"));
        store.SetInt("cash", 500); // a passenger pays
        store.SetInt("levelno", 2);

        Assert.Equal(500, store.GetInt("cash"));
        Assert.Equal(before, File.ReadAllBytes(folder.File));
        Assert.Empty(folder.Others()); // not moved aside
        var warning = Assert.Single(folder.Lines); // said once, at the start
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("cannot be read", warning.Text);
        Assert.Contains("left as it is", warning.Text);
        Assert.Equal(1500, folder.Open().GetInt("cash")); // readable again: all there
    }

    [NeedsFilePermissionsFact]
    public void A_file_without_read_permission_is_left_untouched()
    {
        if (OperatingSystem.IsWindows()) return; // skipped there by the attribute
        folder.Open().SetInt("cash", 1500);
        // Takes the rights from the file alone. Its folder stays writable, so the file could still
        // be moved aside or replaced, and the checks show that it is not.
        File.SetUnixFileMode(folder.File, UnixFileMode.None);
        try
        {
            var store = folder.Open();
            store.SetInt("cash", 500);
            Assert.Empty(folder.Others());
            Assert.Contains("cannot be read", Assert.Single(folder.Warnings).Text);
        }
        finally { File.SetUnixFileMode(folder.File, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        // Needs the permissions restored in the finally block, or this Open could not read the
        // file either.
        Assert.Equal(1500, folder.Open().GetInt("cash"));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_new_file_is_in_place()
    {
        var flushed = new List<(string dir, int cash)>();
        // The callback opens a second store during the save and notes the cash on disk at that
        // moment. A flush made before the new file was in place would record 0 and then 700
        // instead of 700 and then 800.
        var disk = new DiskAccess { FlushFolder = dir => flushed.Add((dir, folder.Open().GetInt("cash"))) };
        var store = ProgressStore.Open(folder.File, folder.Log, disk);
        store.SetInt("cash", 700);
        store.SetInt("cash", 800);
        Assert.Equal(new[] { (folder.Dir, 700), (folder.Dir, 800) }, flushed);
        Assert.True(DiskAccess.SyncFolder(folder.Dir) || OperatingSystem.IsWindows());
        // A missing folder must give false rather than an exception. On Windows this check and the
        // one before it accept either result.
        Assert.False(DiskAccess.SyncFolder(Path.Combine(folder.Dir, "no such folder")) && !OperatingSystem.IsWindows());
    }
}
