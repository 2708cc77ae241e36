using Ringway.Desktop;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The window's mouse button events turned into one change a frame, and the library symbols the hook needs.</summary>
public class MouseButtonQueueTests
{
    /// <summary>
    /// Events per frame ("D" left down, "U" left up, "d"/"u" the right button; frames split by '|') and what each
    /// frame reports: "v" went down, "^" went up, "#" held, "." up.
    /// </summary>
    [Theory]
    [InlineData("D|||U|", "v##^.")]        // a held click: down, held two frames, up
    [InlineData("DU||", "v^.")]            // press and release inside one frame: pressed this frame, released the next
    [InlineData("DUDU|||||", "v^v^.")]     // a double click inside one frame: every press and release in a frame of its own
    [InlineData("D|UD|U|", "v^v^")]        // up and down again inside one frame
    [InlineData("dDu|U|", "v^")]           // the right button changes nothing
    [InlineData("DD||UU||", "v#^..")]      // a repeated state is not a second change
    [InlineData("U||", "..")]              // a release without a press (held when the window opened)
    public void Every_press_and_release_gets_a_frame_of_its_own(string events, string expected)
    {
        var q = new MouseButtonQueue();
        var frames = events.Split('|');
        var seen = new System.Text.StringBuilder();
        for (int f = 0; seen.Length < expected.Length; f++)
        {
            if (f < frames.Length)
                foreach (char c in frames[f])
                    q.Record(char.ToLowerInvariant(c) == c ? 1 : MouseButtonQueue.LeftButton, char.ToUpperInvariant(c) == 'D');
            var (down, held, up) = q.NextFrame();
            Assert.False(down && up, $"frame {f} both went down and up");
            seen.Append(down ? 'v' : up ? '^' : held ? '#' : '.');
        }
        Assert.Equal(expected, seen.ToString());
        Assert.Equal(0, q.Pending);
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_events_and_keeps_going()
    {
        var q = new MouseButtonQueue();
        for (int i = 0; i < 100; i++) q.Record(MouseButtonQueue.LeftButton, i % 2 == 0);
        Assert.Equal(64, q.Pending);
        int changes = 0;
        for (int f = 0; f < 70; f++) { var (d, _, u) = q.NextFrame(); if (d || u) changes++; }
        Assert.Equal(64, changes);
        Assert.False(q.NextFrame().IsDown);
    }

    [Fact]
    public void The_shipped_raylib_names_the_glfw_functions_the_hook_calls_and_files_without_a_table_give_none()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var syms = ElfSymbols.Read(lib, "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "noSuchFunction");
        Assert.NotNull(syms);
        Assert.Equal(new[] { "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }.Order(), syms!.Keys.Order());
        Assert.All(syms.Values, v => Assert.True(v > 0));

        using var dir = new TempFolder();
        var notElf = dir.File("notelf.so");
        File.WriteAllText(notElf, "just text, no ELF header here at all, but long enough to be read as one ...........");
        Assert.Null(ElfSymbols.Read(notElf, "PollInputEvents"));
        Assert.Null(ElfSymbols.Read(dir.File("missing.so"), "PollInputEvents"));
    }
}

public class GamepadTriggerTests
{
    /// <summary>A trigger reads −1 at rest and +1 pulled fully; the lift takes 0..1 from it, nothing at rest.</summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.8f, 0f)]   // a resting trigger that reads a hair off its stop
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void A_trigger_gives_0_at_rest_to_1_pulled(float axis, float lift) =>
        Assert.Equal(lift, ControlMapper.Trigger(axis), 3);
}
