/*
 * Checks the log file on disk: rotation by size, flushing, folding of repeated lines, escaping,
 * and what happens when the disk or the terminal fails. The tests write entries to a LogFile in a
 * temporary folder, close it and read the files back. Where the disk fails, they read the terminal
 * text instead: the log must give one warning there and go on without throwing. Each line in the
 * file starts with 24 characters of prefix before its level, which the tests skip or match around.
 */
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Storage;
using Xunit;

namespace Ringway.Tests.Desktop;

public class LogFileTests
{
    [Fact]
    public void The_log_rotates_at_its_size_keeping_three_old_files_and_the_newest_lines_in_the_current_one()
    {
        using var dir = new TempFolder();
        using (var log = new LogFile(dir.Path, maxBytes: 2000))
        {
            // A line takes about 51 bytes, so 400 of them make some 20,000: far more than four
            // files of 2000 hold, and the oldest files must be dropped.
            for (int i = 0; i < 400; i++)
            {
                log.Write(new LogEntry(i % 50 == 0 ? LogLevel.Error : LogLevel.Info, $"line {i:D4} of the test"));
                if (i % 10 == 0) log.Flush();
            }
        }

        var names = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "ringway.log", "ringway.log.1", "ringway.log.2", "ringway.log.3" }, names);
        foreach (var f in Directory.GetFiles(dir.Path)) Assert.True(new FileInfo(f).Length <= 2000, f);

        var current = File.ReadAllLines(dir.File("ringway.log"));
        Assert.EndsWith(" INFO line 0399 of the test", current[^1]);
        var older = File.ReadAllLines(dir.File("ringway.log.1"));
        // The last 16 characters start at the line's number, as in "0399 of the test". The numbers
        // are padded to four digits, so comparing them as text orders them as numbers.
        Assert.True(string.CompareOrdinal(older[^1][^16..], current[0][^16..]) < 0, "ringway.log.1 holds the lines just before ringway.log");
        Assert.Contains(File.ReadAllLines(dir.File("ringway.log.3")).Concat(older).Concat(current), l => l.Contains(" ERROR line "));
    }

    [Fact]
    public void Lines_reach_the_disk_at_a_flush_and_a_new_run_appends_to_a_small_log()
    {
        using var dir = new TempFolder();
        using (var log = new LogFile(dir.Path))
        {
            log.Write(new LogEntry(LogLevel.Warning, "first run\nsecond line"));
            log.Flush();
            // The log still has the file open for writing, so the reader must share it for writing
            // too, or the open could be refused.
            using var read = new FileStream(dir.File("ringway.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // A line break inside a message becomes " | ", which keeps one entry on one line; the
            // count of two lines below relies on it.
            Assert.EndsWith("WARNING first run | second line\n", new StreamReader(read).ReadToEnd());
        }
        // No flush here: closing the log must bring the line to the disk by itself.
        using (var log = new LogFile(dir.Path)) log.Write(new LogEntry(LogLevel.Info, "second run"));
        var lines = File.ReadAllLines(dir.File("ringway.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO second run", lines[1]);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_game_running()
    {
        using var dir = new TempFolder();
        // A file stands where the parent folder should be, so the log folder can't be created. The
        // test has no assertion; it passes if nothing throws, from the constructor to the close.
        File.WriteAllText(dir.File("blocker"), "");
        using var log = new LogFile(Path.Combine(dir.File("blocker"), "logs"));
        log.Write(new LogEntry(LogLevel.Error, "goes nowhere"));
        log.Flush();
    }

    [Theory]
    [MemberData(nameof(FailingDisk.FullDisks), MemberType = typeof(FailingDisk))]
    public void A_full_disk_is_one_warning_on_the_terminal_and_nothing_throws_while_playing_or_at_exit(string disk)
    {
        using var dir = new TempFolder();
        var terminal = new StringWriter();
        var log = new LogFile(dir.Path, LogFile.DefaultMaxBytes, FailingDisk.Full(disk), terminal);
        for (int i = 0; i < 5000; i++)
        {
            // The number makes each line different, so folding can't shrink the output and the
            // disk does fill up.
            log.Write(new LogEntry(LogLevel.Info, $"line {i} of a long run"));
            if (i % 100 == 0) log.Flush();
        }
        log.Write(new LogEntry(LogLevel.Error, "still heard in memory"));
        log.Dispose();
        // A second close and a write after it must both do nothing, without an error or another
        // warning.
        log.Dispose();
        log.Write(new LogEntry(LogLevel.Info, "after the close"));

        Assert.True(log.Failed);
        var said = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("ringway: warning: the log file ", Assert.Single(said));
    }

    [Fact]
    public void A_log_folder_removed_during_the_run_is_one_warning_and_nothing_throws()
    {
        using var dir = new TempFolder();
        var logDir = Path.Combine(dir.Path, "logs");
        var terminal = new StringWriter();
        var log = new LogFile(logDir, 2000, DiskAccess.Real, terminal);
        log.Write(new LogEntry(LogLevel.Info, "before"));
        log.Flush();
        Directory.Delete(logDir, recursive: true);
        // At 70 bytes or more each, these lines pass the limit of 2000 several times over, so a
        // rotation is due in a folder that is gone.
        for (int i = 0; i < 200; i++) log.Write(new LogEntry(LogLevel.Info, $"line {i}: long enough to need a rotation soon"));
        log.Flush();
        log.Dispose();
        Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Chatter_repeated_every_frame_is_folded_so_warnings_and_errors_stay_in_the_rotated_files()
    {
        using var dir = new TempFolder();
        using (var log = new LogFile(dir.Path, maxBytes: 4000))
        {
            log.Write(new LogEntry(LogLevel.Error, "the first error"));
            for (int frame = 0; frame < 100_000; frame++)
            {
                log.Write(new LogEntry(LogLevel.Info, "chalta reh"));
                log.Write(new LogEntry(LogLevel.Info, "chalta reh"));
                // Another entry ends the run of repeats, so the count is written before the
                // warning. Frames 0 to 50,000 give 100,002 lines: one written and 100,001 counted.
                if (frame == 50_000) log.Write(new LogEntry(LogLevel.Warning, "a warning half-way"));
                if (frame % 60 == 0) log.Flush();
            }
            // The remaining 49,999 frames give 99,998 lines, and this one makes 99,999: one
            // written and 99,998 counted at the close. The flushes in between must not split the
            // count.
            log.Write(new LogEntry(LogLevel.Info, "chalta reh")); // one more, then the run ends at the close
        }
        Assert.Equal(new[] { "ringway.log" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Equal(new[]
        {
            "ERROR the first error",
            "INFO chalta reh",
            "INFO \"chalta reh\" repeated 100001 more times",
            "WARNING a warning half-way",
            "INFO chalta reh",
            "INFO \"chalta reh\" repeated 99998 more times",
        }, File.ReadAllLines(dir.File("ringway.log")).Select(l => l[24..]));
    }

    [Fact]
    public void Control_characters_reach_the_file_escaped()
    {
        using var dir = new TempFolder();
        using (var log = new LogFile(dir.Path))
            log.Write(new LogEntry(LogLevel.Warning, "settings file: unknown setting '\u001b]0;owned\u0007\u001b[31m' is ignored\r"));
        // The expected text is a verbatim string, so \x1B stands for four plain characters. The
        // carriage return at the end is treated as a line break and leaves the bar; the space
        // after it is trimmed.
        Assert.EndsWith(@"WARNING settings file: unknown setting '\x1B]0;owned\x07\x1B[31m' is ignored |", File.ReadAllText(dir.File("ringway.log")).TrimEnd('\n').TrimEnd());
    }

    [Theory]
    [MemberData(nameof(FailingDisk.FullDisks), MemberType = typeof(FailingDisk))]
    public void A_terminal_that_cannot_take_a_warning_never_stops_the_game(string disk)
    {
        using var dir = new TempFolder();
        var stream = FailingDisk.Opener(disk, DiskAccess.Real.CreateNew)(dir.File("stderr"));
        // With AutoFlush each write reaches the failing stream at once, so the error arises inside
        // the WriteLine below and not at some later flush.
        var terminal = new TerminalWriter(new StreamWriter(stream) { AutoFlush = true });
        terminal.WriteLine("ringway: warning: a warning long enough not to fit in the room there is");
        // Once the terminal has failed, further writes and flushes must stay silent as well.
        terminal.Write("and more");
        terminal.Flush();
        Assert.True(terminal.Broken);
    }
}
