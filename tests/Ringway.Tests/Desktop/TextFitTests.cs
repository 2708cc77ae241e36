using Ringway.Desktop;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// How a text is fitted into its box: wrapped where the box is tall enough for its lines, else drawn smaller, not
/// below the least size. The widths come from a stand-in font whose every letter is half as wide as the size.
/// </summary>
public class TextFitTests
{
    sealed class HalfWidthFont
    {
        public int Calls;
        public float Width(ReadOnlySpan<char> text, float size) { Calls++; return text.Length * size / 2; }
    }

    static (TextLayout Layout, HalfWidthFont Font) Make()
    {
        var font = new HalfWidthFont();
        return (new TextLayout(font.Width), font);
    }

    const float Size = 20, Least = 12;

    [Theory]
    // fits on one line: as authored, even where the box is lower than the letters
    [InlineData("Play", 100, 30, 20, 1)]
    [InlineData("Play", 100, 10, 20, 1)]
    // wider than the box, which has room for two lines: wrapped at the authored size
    [InlineData("Start the race", 100, 50, 20, 2)]
    // wider than a box of one line: smaller until one line fits (14 letters of 10 px at 20 fill 100 px at 14.29),
    // and a little smaller again to keep off the box's ends
    [InlineData("Start the race", 100, 30, 14.29f * TextLayout.Room, 1)]
    // one word cannot wrap: smaller until it fits the width, tall box or not
    [InlineData("Einstellungen", 100, 50, 15.38f * TextLayout.Room, 1)]
    // lines of its own that are too many for the box: smaller until they fit its height
    [InlineData("Line one\nLine two", 200, 30, 13.95f * TextLayout.Room, 2)]
    // no size down to the least fits: the least, wrapped as well as it goes
    [InlineData("Zurück zum Hauptmenü und neu starten", 100, 30, 12, 3)]
    public void A_text_keeps_its_size_wraps_or_shrinks_to_fit_its_box(string text, float w, float h, float expected, int lines)
    {
        var (layout, _) = Make();
        float size = layout.Fit(text, w, h, Size, Least);
        Assert.InRange(size, expected - 0.26f, expected + 0.01f);
        Assert.Equal(lines, layout.Lines(text, w, size));
        var block = layout.BlockSize(text, w, size);
        if (size > Least)
        {
            Assert.True(block.X <= (size < Size && lines == 1 ? w * TextLayout.Room + 0.5f : w), $"{block.X} wide in {w}");
            if (lines > 1) Assert.True(block.Y <= h, $"{block.Y} high in {h}");
        }
    }

    [Fact]
    public void A_text_already_at_the_least_size_is_not_made_smaller()
    {
        var (layout, _) = Make();
        Assert.Equal(Least, layout.Fit("Zurück zum Hauptmenü", 50, 10, Least, Least));
        Assert.Equal(10, layout.Fit("Zurück zum Hauptmenü", 50, 10, 10, Least));
    }

    [Fact]
    public void A_fitted_size_is_worked_out_once_per_text_box_and_size()
    {
        var (layout, font) = Make();
        float first = layout.Fit("Start the race", 100, 30, Size, Least);
        int calls = font.Calls;
        Assert.Equal(first, layout.Fit("Start the race", 100, 30, Size, Least));
        Assert.Equal(calls + 1, font.Calls); // only the one-line look before the kept size

        // another box, size or text is its own fit
        Assert.Equal(20, layout.Fit("Start the race", 100, 50, Size, Least));
        Assert.NotEqual(first, layout.Fit("Start the race", 120, 30, Size, Least));
        Assert.NotEqual(first, layout.Fit("Start the races", 100, 30, Size, Least));
        Assert.Equal(4, layout.KeptCount);
        layout.Forget();
        Assert.Equal(0, layout.KeptCount);
    }

    [Fact]
    public void Texts_that_fit_are_not_kept_and_the_kept_sizes_stay_bounded()
    {
        var (layout, _) = Make();
        for (int t = 0; t < 600; t++) layout.Fit($"{t / 60}:{t % 60:00}.{t % 10}", 100, 30, Size, Least); // a clock
        Assert.Equal(0, layout.KeptCount);
        for (int i = 0; i < TextLayout.Kept + 10; i++) layout.Fit($"A text far too wide for its box {i}", 100, 30, Size, Least);
        Assert.InRange(layout.KeptCount, 1, TextLayout.Kept);
    }

    [Fact]
    public void Fitting_a_screen_of_texts_again_allocates_nothing()
    {
        var (layout, _) = Make();
        string[] texts = ["Start the race", "Einstellungen", "Line one\nLine two", "Zurück zum Hauptmenü und neu starten", "Play"];
        void Screen()
        {
            foreach (var t in texts)
            {
                float size = layout.Fit(t, 100, 30, Size, Least);
                layout.Lines(t, 100, size);
            }
        }
        Screen();
        var (first, steady) = SteadyAllocation.Measure(() => { for (int f = 0; f < 50; f++) Screen(); });
        Assert.True(steady == 0, $"{first} then {steady} bytes allocated over 50 frames");
    }
}
