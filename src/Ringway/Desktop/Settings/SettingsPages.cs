namespace Ringway.Desktop;

/// <summary>
/// The settings screen's pages and where the keyboard or gamepad focus is on them. A page is rows of controls:
/// row 0 is the tab row, the page's own rows follow and its Close button is the last. Up and Down move between
/// rows, round from the last to the tab row; Left and Right move between the controls of a row that has several,
/// turn the page on the tab row and otherwise go to the focused control (a slider's step, a switch's flip).
/// The focus is hidden until the first key: the first Up or Down shows it on the page's first own row.
/// The page's drawing tells the shape it drew (<see cref="BeginShape"/>, <see cref="AddRow"/>), which the moves
/// of the next frame follow.
/// </summary>
sealed class SettingsPages
{
    public static readonly string[] Names = ["General", "Controls", "Gamepad", "Display"];
    /// <summary>The messages of the pages' names, in the order of <see cref="Names"/>.</summary>
    public static readonly string[] Messages = ["settings-page-general", "settings-page-controls", "settings-page-gamepad", "settings-page-display"];
    public const int General = 0, Controls = 1, Gamepad = 2, Display = 3;

    readonly int[] rowLengths = new int[160];
    int rows;

    public int Page { get; private set; }
    /// <summary>The focused row (0 the tab row), -1 while the focus is hidden.</summary>
    public int Row { get; private set; } = -1;
    public int Column { get; private set; }
    public int Rows => rows;

    /// <summary>The focused control's place in the page's drawing order (what <see cref="OverlayUi.Navigate"/> takes), -1 when hidden.</summary>
    public int Index
    {
        get
        {
            if (Row < 0 || Row >= rows) return -1;
            int i = 0;
            for (int r = 0; r < Row; r++) i += rowLengths[r];
            return i + Column;
        }
    }

    /// <summary>The number of controls on a row of the page as last drawn (0 past its end).</summary>
    public int RowLength(int row) => row >= 0 && row < rows ? rowLengths[row] : 0;

    public void BeginShape() => rows = 0;

    /// <summary>The next row of the page as drawn, with its number of controls (at least one).</summary>
    public void AddRow(int controls)
    {
        if (rows < rowLengths.Length) rowLengths[rows++] = Math.Max(1, controls);
        // the focus stays on a row that still exists and a control of it
        if (Row >= rows || Row < 0) return;
        if (Row == rows - 1) Column = Math.Min(Column, rowLengths[Row] - 1);
    }

    /// <summary>
    /// This frame's arrows (or d-pad): moves the focus; returns the step Left or Right gives the focused control
    /// itself (−1, 0 or +1), which is 0 whenever the arrow moved the focus or turned the page.
    /// </summary>
    public int Move(bool up, bool down, bool left, bool right)
    {
        if (rows == 0) return 0;
        if (Row < 0)
        {
            if (up || down) { Row = Math.Min(1, rows - 1); Column = 0; }
            return 0;
        }
        if (up != down)
        {
            Row = (Row + (down ? 1 : rows - 1)) % rows;
            Column = Math.Min(Column, rowLengths[Row] - 1);
            return 0;
        }
        int h = right == left ? 0 : right ? 1 : -1;
        if (h == 0) return 0;
        if (Row == 0) { Turn(h); return 0; }
        if (rowLengths[Row] > 1) { Column = Math.Clamp(Column + h, 0, rowLengths[Row] - 1); return 0; }
        return h;
    }

    /// <summary>The next (+1) or previous (−1) page, round; a shown focus goes to the tab row.</summary>
    public void Turn(int by) => Show((Page + by % Names.Length + Names.Length) % Names.Length);

    /// <summary>Opens a page (a click on its tab); a shown focus goes to the tab row.</summary>
    public void Show(int page)
    {
        if (page == Page) return;
        Page = page;
        rows = 0; // the new page's shape comes with its first drawing
        if (Row >= 0) { Row = 0; Column = 0; }
    }

    /// <summary>Puts the focus on a control (a row the mouse pressed, a capture that ended there).</summary>
    public void FocusOn(int row, int column)
    {
        Row = row;
        Column = Math.Max(0, column);
    }

    public void HideFocus() { Row = -1; Column = 0; }

    /// <summary>The screen closed: it opens again on its first page, the focus hidden.</summary>
    public void Reset()
    {
        Page = 0;
        rows = 0;
        HideFocus();
    }

    /// <summary>
    /// The scroll of a list that keeps a row in view: unchanged when the row [<paramref name="top"/>,
    /// top + <paramref name="height"/>) already shows in the window of <paramref name="view"/> units, else the
    /// least move that shows it; always within 0 and the list's end (<paramref name="content"/> units long).
    /// </summary>
    public static float KeepInView(float scroll, float top, float height, float view, float content)
    {
        if (top < scroll) scroll = top;
        else if (top + height > scroll + view) scroll = top + height - view;
        return ClampScroll(scroll, view, content);
    }

    /// <summary>A list's scroll kept between its start and the place where its end fills the window.</summary>
    public static float ClampScroll(float scroll, float view, float content) => Math.Clamp(scroll, 0, MathF.Max(0, content - view));
}
