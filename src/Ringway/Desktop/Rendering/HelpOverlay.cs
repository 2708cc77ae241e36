using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The help overlay (F1): the game's lines from its content, the window's own keys, then the shortcut keys,
/// each key in a column of its own beside what it does. The layout is worked out once for each window shape
/// (<see cref="Lay"/>): lines too wide for their column wrap onto rows of their own, a window wider than
/// 16:9 gets a second column, and a layout that still does not fit takes a smaller type until it does, so no
/// two rows ever overlap and none leaves the window. The keys of the game's actions show the player's own
/// inputs for them (<see cref="Follow"/>) as keycaps, or as the pad's buttons when the pad was used last.
/// </summary>
sealed class HelpOverlay(HelpOverlay.Entry[] entries)
{
    /// <summary>
    /// One line of help: a key (empty for a plain line) and what it does. The first entry is the title. An entry
    /// of the game's actions draws their inputs in place of its key's words.
    /// </summary>
    public readonly record struct Entry(string Key, string Text, ControlAction[]? Actions = null);

    /// <summary>One row as drawn, in reference units of the window's canvas (see <see cref="ReferenceScreen.Canvas"/>);
    /// <see cref="Entry"/> is the entry it comes from and <see cref="Key"/> whether it is that entry's key.</summary>
    public readonly record struct Row(string Text, float X, float Y, float W, float Size, bool Title, int Entry = -1, bool Key = false);

    public readonly record struct Layout(Row[] Rows, float X, float Y, float W, float H);

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>
    /// The help in the language of <paramref name="words"/>: the game's line N is the message "help-line-N" and a
    /// shortcut's words "help-key-KEY" where the messages have them (else the content's own words), the window's own
    /// lines and the actions' names are messages too. Without messages the help reads as the content writes it.
    /// </summary>
    public static HelpOverlay For(IReadOnlyList<string> gameLines, IReadOnlyList<Shortcut> shortcuts, bool tiltWithMouse, ITextSource? words = null)
    {
        words ??= NoTexts.Instance;
        string Say(string id, string english) => words.Has(id) ? words.Get(id) : english;
        var l = new List<Entry>();
        for (int i = 0; i < gameLines.Count; i++) l.Add(Split(Say(LineMessage(i), gameLines[i])));
        if (l.Count == 0) l.Add(new Entry("", Say("help-controls", "Controls")));
        l.Add(tiltWithMouse ? new Entry(Say("help-tilt", "Tilt steering"), Say("help-tilt-mouse", "hold the right mouse button and move the mouse, or use the right stick"))
                            : new Entry(Say("help-tilt", "Tilt steering"), Say("help-tilt-stick", "the right stick (right-mouse tilt is off in Settings)")));
        l.Add(new Entry(Say("help-menus", "Menus"), Say("help-menus-how", "arrow keys, d-pad or left stick move the focus; Enter or gamepad A presses; gamepad B is Escape")));
        l.Add(new Entry("F1 / F2 / F3", Say("help-f-keys", "this help / settings / frame rate")));
        l.Add(new Entry(Say("help-fullscreen-keys", "F11 or Alt+Enter"), Say("help-fullscreen", "fullscreen and back")));
        l.Add(new Entry("F12 / `", Say("help-screenshot", "screenshot / log console (Page Up / Page Down scroll it)")));
        // the game's actions that no shortcut line tells of, then the shortcuts, each with the actions that give its key
        var told = new HashSet<Key>();
        foreach (var s in shortcuts) told.Add(s.Key);
        foreach (var a in ControlAction.All)
            if (a.Group != ControlGroups.Menu && (a.KeyOutput == Key.None || !told.Contains(a.KeyOutput)))
                l.Add(new Entry(ActionKeys([a]), a.LabelIn(words), [a]));
        foreach (var s in shortcuts)
        {
            var giving = ControlAction.All.Where(a => a.KeyOutput == s.Key && s.Key != Key.None).ToArray();
            var does = s.Description.Length > 0 ? Say(KeyMessage(s.Key), s.Description) : string.Join(", ", s.Handlers);
            l.Add(new Entry(giving.Length > 0 ? ActionKeys(giving) : KeyName(s.Key), does,
                giving.Length > 0 ? giving : null));
        }
        return new HelpOverlay(l.ToArray());
    }

    /// <summary>The message of the content's help line <paramref name="i"/> (from 0): "help-line-1" for the first.</summary>
    public static string LineMessage(int i) => "help-line-" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The message of what a shortcut key does: "help-key-escape", "help-key-up-arrow".</summary>
    public static string KeyMessage(Key key)
    {
        var name = key.ToString();
        var sb = new System.Text.StringBuilder("help-key-");
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0 && char.IsLower(name[i - 1])) sb.Append('-');
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }

    // the faces each action entry draws, made when the inputs change
    Glyph[][] faces = [];
    (int Version, bool Pad, PadFamily Family) followed = (-1, false, PadFamily.Generic);

    /// <summary>
    /// The inputs the action entries show: the player's own from <paramref name="b"/>, the keyboard's or (when
    /// <paramref name="pad"/>) the pad's; laid out again when they changed.
    /// </summary>
    public void Follow(ControlBindings b, bool pad)
    {
        var now = (b.Version, pad, b.Family);
        if (now == followed) return;
        followed = now;
        faces = new Glyph[entries.Length][];
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].Actions is { } acts)
            {
                faces[i] = Faces(acts, b, pad).ToArray();
                entries[i] = entries[i] with { Key = ActionKeys(acts, b, pad) };
            }
        laidFor = (float.NaN, 0, 0, 0);
    }

    /// <summary>The words of the inputs of some actions (for the layout's measure: each face is about as wide as its words and a gap).</summary>
    static string ActionKeys(ControlAction[] actions, ControlBindings? b = null, bool pad = false)
    {
        var parts = new List<string>();
        foreach (var g in Faces(actions, b, pad)) parts.Add(g.Look == GlyphLook.FaceButton ? "(A)" : g.Text);
        return parts.Count == 0 ? "-" : string.Join("   ", parts);
    }

    /// <summary>The faces of the actions' inputs on one device, each once, in slot order.</summary>
    static List<Glyph> Faces(ControlAction[] actions, ControlBindings? b, bool pad)
    {
        var faces = new List<Glyph>();
        var seen = new HashSet<Binding>();
        int from = pad ? (int)ControlSlot.Pad1 : (int)ControlSlot.Key1;
        foreach (var a in actions)
            for (int s = from; s < from + 2; s++)
            {
                var input = b is null ? a.Defaults[s] : b.Get(a, (ControlSlot)s);
                if (!input.IsNone && seen.Add(input)) faces.Add(BindingGlyphs.For(input, b?.Family ?? PadFamily.Generic));
            }
        return faces;
    }

    /// <summary>A content line "Keys: what they do" gets its keys into the key column when the part before the
    /// colon is short; any other line stays whole.</summary>
    static Entry Split(string line)
    {
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        return colon is > 0 and <= 36 ? new Entry(line[..colon], line[(colon + 2)..]) : new Entry("", line);
    }

    static string KeyName(Key k) => k switch
    {
        Key.Return => "Enter",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        _ => k.ToString(),
    };

    const float Margin = 24, Pad = 24, ColumnGap = 40, KeyGap = 18, LineSpacing = 1.3f, TitleScale = 1.4f;
    const float LargestSize = 20, SmallestSize = 9;

    /// <summary>
    /// Lays the entries out in a canvas of the given size (reference units), measuring text with
    /// <paramref name="width"/> (text, size → width). Tries one column, then two when the canvas is wider than
    /// 16:9, from the largest type down, and takes the first that fits.
    /// </summary>
    public Layout Lay(float canvasX, float canvasY, float canvasW, float canvasH, Func<string, float, float> width)
    {
        float availW = MathF.Min(canvasW - 2 * Margin, 1900), availH = canvasH - 2 * Margin;
        int maxColumns = canvasW > UiRect.ReferenceWidth * 1.05f ? 2 : 1;
        Layout? best = null;
        for (float size = LargestSize; size >= SmallestSize && best is null; size -= 1)
            for (int columns = 1; columns <= maxColumns && best is null; columns++)
            {
                var l = TryLay(size, columns, availW, availH, width, out bool fits);
                if (fits) best = l;
                else if (size - 1 < SmallestSize && columns == maxColumns) best = l; // nothing fits: the smallest, clipped at the bottom
            }
        var r = best!.Value;
        // centred in the canvas
        float dx = canvasX + (canvasW - r.W) / 2 - r.X, dy = canvasY + MathF.Max(Margin, (canvasH - r.H) / 2) - r.Y;
        var rows = new Row[r.Rows.Length];
        for (int i = 0; i < rows.Length; i++) rows[i] = r.Rows[i] with { X = r.Rows[i].X + dx, Y = r.Rows[i].Y + dy };
        return new Layout(rows, r.X + dx, r.Y + dy, r.W, r.H);
    }

    Layout TryLay(float size, int columns, float availW, float availH, Func<string, float, float> width, out bool fits)
    {
        float row = size * LineSpacing, titleSize = size * TitleScale;
        float columnW = (availW - 2 * Pad - (columns - 1) * ColumnGap) / columns;
        float keyW = 0;
        for (int i = 1; i < entries.Length; i++)
            if (entries[i].Key.Length > 0) keyW = MathF.Max(keyW, width(entries[i].Key, size));
        keyW = MathF.Min(keyW, columnW * 0.35f);
        float textX = keyW > 0 ? keyW + KeyGap : 0;

        var rows = new List<Row>();
        float top = Pad + titleSize * LineSpacing;
        rows.Add(new Row(entries[0].Text, Pad, Pad, availW - 2 * Pad, titleSize, true));
        // each entry's rows, then the entries shared out over the columns in order, none split between two
        var blocks = new List<List<Row>>();
        for (int i = 1; i < entries.Length; i++)
        {
            var e = entries[i];
            var block = new List<Row>();
            float x = e.Key.Length > 0 ? textX : 0;
            int n = 0;
            if (e.Key.Length > 0)
                foreach (var line in Wrap(e.Key, keyW, size, width))
                    block.Add(new Row(line, 0, n++ * row, keyW, size, false, i, true));
            n = 0;
            foreach (var line in Wrap(e.Text, columnW - x, size, width))
                block.Add(new Row(line, x, n++ * row, columnW - x, size, false, i));
            blocks.Add(block);
        }
        float limit = availH - top - Pad;
        int col = 0;
        float y = 0, tallest = 0;
        fits = true;
        foreach (var block in blocks)
        {
            float h = 0;
            foreach (var r in block) h = MathF.Max(h, r.Y + row);
            if (y + h > limit && y > 0)
            {
                if (col + 1 < columns) { col++; y = 0; }
                else fits = false;
            }
            float cx = Pad + col * (columnW + ColumnGap);
            foreach (var r in block) rows.Add(r with { X = cx + r.X, Y = top + y + r.Y });
            y += h;
            tallest = MathF.Max(tallest, y);
        }
        if (top + tallest + Pad > availH) fits = false;
        float usedW = columns == 1 ? MathF.Min(availW, UiRect.ReferenceWidth - 2 * Margin) : availW;
        if (columns == 1)
            for (int i = 0; i < rows.Count; i++) rows[i] = rows[i] with { W = MathF.Min(rows[i].W, usedW - rows[i].X - Pad) };
        return new Layout(rows.ToArray(), 0, 0, usedW, top + tallest + Pad);
    }

    /// <summary>Greedy word wrap: each row as wide as fits, a single word wider than the row stays whole.</summary>
    static IEnumerable<string> Wrap(string text, float w, float size, Func<string, float, float> width)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = "";
        foreach (var word in words)
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && width(tried, size) > w)
            {
                yield return line;
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0 || words.Length == 0) yield return line;
    }

    Layout laid;
    (float, float, float, float) laidFor = (float.NaN, 0, 0, 0);

    public void Draw(OverlayUi ui, TextDrawer text, ReferenceScreen screen, int windowWidth, int windowHeight)
    {
        var canvas = screen.Canvas;
        if (laidFor != canvas)
        {
            laid = Lay(canvas.X, canvas.Y, canvas.W, canvas.H, (s, size) => text.Measure(s, size).X);
            laidFor = canvas;
        }
        ui.Dim(windowWidth, windowHeight);
        ui.Panel(laid.X, laid.Y, laid.W, laid.H);
        int facesDrawn = -1;
        foreach (var r in laid.Rows)
        {
            if (r.Key && r.Entry >= 0 && r.Entry < faces.Length && faces[r.Entry] is { Length: > 0 } shown)
            {
                // the inputs as faces, along the entry's first key row
                if (facesDrawn == r.Entry) continue;
                facesDrawn = r.Entry;
                float fx = r.X, h = r.Size * 1.15f;
                foreach (var g in shown)
                {
                    if (fx > r.X + r.W) break;
                    fx += BindingGlyphs.Draw(ui, text, g, fx, r.Y + (r.Size * LineSpacing - h) / 2, h) + r.Size * 0.4f;
                }
                continue;
            }
            ui.Label(r.Text, r.X, r.Y, r.W + 4, r.Size * LineSpacing, r.Size, 0, r.Title ? OverlayUi.Accent : null);
        }
    }
}
