using Ringway.Desktop;
using Ringway.Engine;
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
            using var read = new FileStream(dir.File("ringway.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Assert.EndsWith("WARNING first run | second line\n", new StreamReader(read).ReadToEnd());
        }
        using (var log = new LogFile(dir.Path)) log.Write(new LogEntry(LogLevel.Info, "second run"));
        var lines = File.ReadAllLines(dir.File("ringway.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO second run", lines[1]);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_game_running()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "");
        using var log = new LogFile(Path.Combine(dir.File("blocker"), "logs"));
        log.Write(new LogEntry(LogLevel.Error, "goes nowhere"));
        log.Flush();
    }
}
