using System.Numerics;

namespace Ringway.Desktop;

/// <summary>
/// How a text sits in a box, given only how wide a run of text is at a size: broken into lines at spaces
/// (and at line breaks), and the size at which it fits its box. A text wider than its box is wrapped where
/// the box is tall enough for the lines, else drawn smaller until it fits, never below a least size. The
/// fitted size is worked out once per text, box and size and kept, so a screen drawn again costs a look-up.
/// </summary>
sealed class TextLayout(TextLayout.Width measure)
{
    /// <summary>The width of a run of text at a size, in the same units as the box.</summary>
    public delegate float Width(ReadOnlySpan<char> text, float size);

    /// <summary>The distance between two lines' tops, as a multiple of the text size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>The most fitted sizes kept; past it the list starts afresh (texts that change every frame, a clock, are never kept).</summary>
    public const int Kept = 2048;

    (int Start, int Length)[] lines = new (int, int)[32];
    readonly Dictionary<FitKey, float> fitted = new();

    /// <summary>How many fitted sizes are kept now.</summary>
    public int KeptCount => fitted.Count;

    /// <summary>The line <paramref name="i"/> of the last <see cref="Lines"/>: where it starts in the text and how long it is.</summary>
    public (int Start, int Length) Line(int i) => lines[i];

    /// <summary>Breaks the text into lines no wider than <paramref name="w"/> where it can; the number of lines (see <see cref="Line"/>).</summary>
    public int Lines(ReadOnlySpan<char> text, float w, float size)
    {
        int count = 0;
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int nl = text[paragraph..].IndexOf('\n');
            int end = nl < 0 ? text.Length : paragraph + nl;
            count = Wrap(text, paragraph, end, w, size, count);
            paragraph = end + 1;
        }
        return count;
    }

    /// <summary>The width of the widest line and the height of the block the text makes in a box <paramref name="w"/> wide.</summary>
    public Vector2 BlockSize(ReadOnlySpan<char> text, float w, float size)
    {
        int count = Lines(text, w, size);
        float widest = 0;
        for (int i = 0; i < count; i++) widest = MathF.Max(widest, measure(text.Slice(lines[i].Start, lines[i].Length), size));
        return new Vector2(widest, (count - 1) * size * LineHeight + size);
    }

    /// <summary>
    /// The size at which the text fits a box <paramref name="w"/> by <paramref name="h"/>: <paramref name="size"/> when
    /// it fits on one line, or wrapped when its lines fit the box's height; else the largest smaller size at which it
    /// does, times <see cref="Room"/>, but not below <paramref name="least"/> (the text is then drawn at the least size, as
    /// well as it goes).
    /// A single line is only held to the box's width: a label's box may be lower than its letters.
    /// </summary>
    public float Fit(ReadOnlySpan<char> text, float w, float h, float size, float least)
    {
        // the usual case, a line that fits, is looked at directly: a clock's text is new every frame
        if (text.IndexOf('\n') < 0 && measure(text, size) <= w) return size;
        if (least >= size || w <= 0) return size;
        var key = new FitKey(Hash(text), text.Length, Quantise(w), Quantise(h), Quantise(size), Quantise(least));
        if (fitted.TryGetValue(key, out float known)) return known;
        if (fitted.Count >= Kept) fitted.Clear();
        float result = Search(text, w, h, size, least);
        // one drawn smaller keeps a little room from the box's ends, as the authored texts do
        if (result < size) result = MathF.Max(least, result * Room);
        fitted[key] = result;
        return result;
    }

    /// <summary>A text drawn smaller to fit is drawn this much smaller again, to keep some room from its box's ends.</summary>
    public const float Room = 0.92f;

    /// <summary>Forgets the fitted sizes (the font changed).</summary>
    public void Forget() => fitted.Clear();

    float Search(ReadOnlySpan<char> text, float w, float h, float size, float least)
    {
        if (Fits(text, w, h, size)) return size;
        if (!Fits(text, w, h, least)) return least;
        // the largest size that fits, to a quarter of a pixel: a text a little smaller fits a little better
        float lo = least, hi = size;
        while (hi - lo > 0.25f)
        {
            float mid = (lo + hi) / 2;
            if (Fits(text, w, h, mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    bool Fits(ReadOnlySpan<char> text, float w, float h, float size)
    {
        var block = BlockSize(text, w, size);
        if (block.X > w) return false;
        return block.Y <= size || block.Y <= h;
    }

    static int Quantise(float v) => (int)MathF.Round(v * 4);

    /// <summary>A 64-bit FNV-1a hash of the text's characters: the fitted sizes are kept by it, not by a copy of the text.</summary>
    static ulong Hash(ReadOnlySpan<char> text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h = (h ^ c) * 1099511628211UL;
        }
        return h;
    }

    readonly record struct FitKey(ulong Hash, int Length, int W, int H, int Size, int Least);

    /// <summary>Greedy word wrap of text[start..end) into the line list; a single word wider than the box stays whole.</summary>
    int Wrap(ReadOnlySpan<char> text, int start, int end, float width, float size, int count)
    {
        int lineStart = start;
        while (true)
        {
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (end - lineStart <= 0 || measure(text[lineStart..end], size) <= width)
            {
                if (end > lineStart || count == 0 || start == end) Add(ref count, lineStart, end - lineStart);
                return count;
            }
            int lastFit = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ' || text[i - 1] == ' ') continue;
                if (measure(text[lineStart..i], size) > width) break;
                lastFit = i;
            }
            if (lastFit < 0)
            {
                int space = text[(lineStart + 1)..end].IndexOf(' ');
                lastFit = space < 0 ? end : lineStart + 1 + space;
            }
            Add(ref count, lineStart, lastFit - lineStart);
            lineStart = lastFit;
            if (lineStart >= end) return count;
        }
    }

    void Add(ref int count, int start, int length)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = (start, length);
    }
}
