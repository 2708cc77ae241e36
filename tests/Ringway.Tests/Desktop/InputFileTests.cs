/*
 * Checks how InputFile.ReadLines turns a scenario file into lines or refuses it. Each case puts
 * one file in a temporary folder, or uses an endless device, and reads it with a limit of 1000
 * bytes. A refusal is a null result with its reason in the out parameter; a good file gives its
 * lines and a null reason.
 */
using System.Text;
using Xunit;

namespace Ringway.Tests.Desktop;

public class InputFileTests
{
    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("missing", "there is no such file")]
    [InlineData("zero byte", "it is not a text file (a zero byte at offset 5)")]
    [InlineData("not UTF-8", "it is not a text file (bytes that are not UTF-8 at offset 6)")]
    [InlineData("too large", "it is larger than the 1000 bytes a scenario may be")]
    [InlineData("endless", "it is larger than the 1000 bytes a scenario may be")]
    public void A_file_that_is_no_scenario_is_refused_with_one_reason(string kind, string problem)
    {
        using var dir = new TempFolder();
        var path = dir.File("s.scenario");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "zero byte": File.WriteAllBytes(path, "frame\0\0"u8.ToArray()); break;
            // 0xC3 opens a two-byte character that 0x28 cannot continue; the offset reported is
            // that of the opening byte, 6.
            case "not UTF-8": File.WriteAllBytes(path, [.. "frame "u8, 0xC3, 0x28]); break;
            case "too large": File.WriteAllText(path, new string('#', 1001)); break;
            case "endless":
                if (!File.Exists("/dev/urandom")) return;
                path = "/dev/urandom"; // never ends; zero bytes come quickly, or the limit does
                break;
        }
        var lines = InputFile.ReadLines(path, 1000, out var why);
        Assert.Null(lines);
        // The device's bytes are random, so which check refuses them first varies from run to run;
        // only the start of the reason is fixed.
        if (kind == "endless") Assert.StartsWith("it is ", why);
        else Assert.Equal(problem, why);
    }

    [Fact]
    public void A_text_file_gives_its_lines_as_a_text_editor_shows_them()
    {
        using var dir = new TempFolder();
        var path = dir.File("s.scenario");
        // The encoding adds no byte order mark, so the one in the string is the only one. All
        // three line endings are mixed here, and the last must not add an empty line.
        File.WriteAllText(path, "\uFEFFframe 1\r\nclick \"Play\"\n\nexpect x\r", new UTF8Encoding(false));
        Assert.Equal(new[] { "frame 1", "click \"Play\"", "", "expect x" }, InputFile.ReadLines(path, 1000, out var why));
        Assert.Null(why);
        File.WriteAllText(path, "");
        Assert.Empty(InputFile.ReadLines(path, 1000, out _)!);
    }
}
