/*
 * Tests TextTyping, which appends a string to a label one character per wait by means of
 * coroutines. The constructor puts both components on one object and collects the log; Run then
 * steps frames of 1/60 second and records each change of the label, while Chains counts the
 * coroutines still alive. The typing position is kept in the component and not in each chain,
 * which is why later and overlapping typings affect one another.
 */
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Audio;

public class TextTypingTests
{
    readonly Runtime rt = new(new CodeScenes(_ => { }), ProgressStore.InMemory());
    readonly TextTyping typing;
    readonly TextLabel label;
    readonly List<string> log = new();

    public TextTypingTests()
    {
        var scene = rt.NewEmptyScene();
        var o = new SceneObject("Story");
        label = o.AddComponent(new TextLabel { text = "> " });
        typing = o.AddComponent(new TextTyping { text = label, textSpeed = 0.1f });
        scene.AddRoot(o);
        rt.Log.Written += e => log.Add(e.Text);
        rt.RunFrame(1 / 60f);
    }

    /// <summary>The label after each frame, one entry per change.</summary>
    List<string> Run(int frames)
    {
        // The first frame is recorded even if nothing changed, so a result may begin with the
        // untouched "> ".
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            rt.RunFrame(1 / 60f);
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        return seen;
    }

    int Chains => rt.Current!.Routines.CountFor(typing);

    [Fact]
    public void A_string_is_appended_one_character_per_wait_and_the_chain_stops_one_wait_later()
    {
        typing.StartTyping("Hi!");
        var seen = Run(18);   // three waits of 0.1 s
        Assert.Equal(new[] { "> ", "> H", "> Hi", "> Hi!" }, seen);
        // The last character is out, but the chain still has one wait to go before it finds
        // nothing left; the next 6 frames (0.1 s) cover it.
        Assert.Equal(1, Chains);
        Run(6);
        Assert.Equal(0, Chains);
        Assert.Equal("> Hi!", label.Text);
    }

    [Fact]
    public void A_textSpeed_of_0_types_a_character_per_frame()
    {
        typing.textSpeed = 0;
        typing.StartTyping("abc");
        Assert.Equal(new[] { "> a", "> ab", "> abc" }, Run(3));
        Run(1);
        Assert.Equal(0, Chains);
    }

    [Fact]
    public void An_empty_string_stops_after_one_wait_and_leaves_the_label()
    {
        typing.StartTyping("");
        Run(6);
        Assert.Equal(0, Chains);
        Assert.Equal("> ", label.Text);
    }

    [Theory]
    [InlineData("Hello", "> Hillo")]   // the old count (2) carries on: "llo"
    [InlineData("Ok", "> Hi")]         // not longer than the count: nothing
    public void A_second_typing_goes_on_from_where_the_first_stopped(string second, string result)
    {
        typing.StartTyping("Hi");
        // One second is ample for "Hi" to finish and its chain to end, leaving the count at 2.
        Run(60);
        typing.StartTyping(second);
        Run(60);
        Assert.Equal(result, label.Text);
        Assert.Equal(0, Chains);
    }

    /// <summary>
    /// With one count for both, the first chain types 'a' (0), the second 'X' (1), then 'c' (2) and
    /// 'Z' (3). At 4 "abcd" is used up and both chains end, so the "12" of the longer string never
    /// appears.
    /// </summary>
    [Fact]
    public void Two_typings_at_once_take_turns_over_the_shared_count_until_the_shorter_one_stops_both()
    {
        typing.StartTyping("abcd");
        typing.StartTyping("WXYZ12");
        Run(6);
        Assert.Equal("> aX", label.Text);
        Run(60);
        Assert.Equal("> aXcZ", label.Text);
        Assert.Equal(0, Chains);
    }

    [Fact]
    public void A_binding_without_text_is_reported_and_types_nothing()
    {
        // Null must be reported in the log under the object's name and must not throw or touch the
        // label.
        typing.StartTyping(null!);
        Run(10);
        Assert.Equal("> ", label.Text);
        Assert.Contains(log, l => l == "StartTyping on 'Story': no text given, nothing to type");
    }
}
