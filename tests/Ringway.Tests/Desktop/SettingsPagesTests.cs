using Ringway.Desktop;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The settings screen's pages and its keyboard/gamepad focus: where each arrow takes it, and a scrolled list kept round the focus.</summary>
public class SettingsPagesTests
{
    /// <summary>A page as its drawing declares it: the tab row, rows of the given lengths, the Close row.</summary>
    static SettingsPages Drawn(SettingsPages p, params int[] rows)
    {
        p.BeginShape();
        p.AddRow(1);
        foreach (var r in rows) p.AddRow(r);
        p.AddRow(1);
        return p;
    }

    static (int Row, int Column, int Step) Press(SettingsPages p, string key)
    {
        int step = p.Move(key == "Up", key == "Down", key == "Left", key == "Right");
        return (p.Row, p.Column, step);
    }

    [Theory]
    // the first Up or Down shows the focus on the page's first own row, not on the tabs
    [InlineData("Down", 1, 0, 0)]
    [InlineData("Up", 1, 0, 0)]
    // Left or Right before any focus is shown does nothing
    [InlineData("Left", -1, 0, 0)]
    [InlineData("Down Down Down", 3, 0, 0)]
    // Up from the first own row reaches the tab row; Up again wraps round to Close
    [InlineData("Down Up", 0, 0, 0)]
    [InlineData("Down Up Up", 5, 0, 0)]
    // Down from Close wraps round to the tab row
    [InlineData("Down Down Down Down Down Down", 0, 0, 0)]
    // on a row of one control Left and Right go to the control (a slider's step)
    [InlineData("Down Right", 1, 0, 1)]
    [InlineData("Down Left", 1, 0, -1)]
    // on a row of several they move along it and stop at its ends
    [InlineData("Down Down Right Right", 2, 2, 0)]
    [InlineData("Down Down Right Right Right Right", 2, 3, 0)]
    [InlineData("Down Down Left", 2, 0, 0)]
    // a column past the end of the next row's controls lands on its last
    [InlineData("Down Down Right Right Right Down", 3, 1, 0)]
    public void Each_arrow_takes_the_focus_where_the_page_shows_it(string keys, int row, int column, int step)
    {
        var p = Drawn(new SettingsPages(), 1, 4, 2, 1);
        (int Row, int Column, int Step) got = default;
        foreach (var k in keys.Split(' ')) got = Press(p, k);
        Assert.Equal((row, column, step), got);
    }

    [Fact]
    public void The_focus_index_counts_the_controls_before_it_in_drawing_order()
    {
        var p = Drawn(new SettingsPages(), 1, 4, 2, 1);
        Assert.Equal(-1, p.Index);
        foreach (var k in new[] { "Down", "Down", "Down", "Right" }) Press(p, k);
        // tabs (1) + row 1 (1) + row 2 (4) before row 3, then its second control
        Assert.Equal(7, p.Index);
    }

    [Theory]
    [InlineData(1, SettingsPages.Controls)]
    [InlineData(-1, SettingsPages.Display)]   // round from the first page to the last
    [InlineData(4, SettingsPages.General)]
    [InlineData(-5, SettingsPages.Display)]
    public void Turning_goes_round_the_pages(int by, int page)
    {
        var p = new SettingsPages();
        p.Turn(by);
        Assert.Equal(page, p.Page);
    }

    [Fact]
    public void Left_and_Right_on_the_tab_row_turn_the_page_and_a_shown_focus_goes_back_to_the_tabs()
    {
        var p = Drawn(new SettingsPages(), 1, 1);
        Press(p, "Down"); Press(p, "Up");
        Assert.Equal((0, 0, 0), Press(p, "Right"));
        Assert.Equal(SettingsPages.Controls, p.Page);
        // the new page's shape is unknown until it is drawn: no move goes anywhere meanwhile
        Assert.Equal(0, p.Rows);
        Assert.Equal(-1, p.Index);
        Drawn(p, 6, 6, 6);
        Assert.Equal(0, p.Index);
        // Q/E from deep in a page: the focus goes to the tab row of the next page
        Press(p, "Down"); Press(p, "Right");
        p.Turn(1);
        Drawn(p, 1, 1, 1);
        Assert.Equal((SettingsPages.Gamepad, 0, 0), (p.Page, p.Row, p.Column));
        // a hidden focus stays hidden when the page turns (a click on a tab)
        p.HideFocus();
        p.Show(SettingsPages.General);
        Drawn(p, 1);
        Assert.Equal(-1, p.Index);
    }

    [Fact]
    public void A_page_drawn_shorter_keeps_the_focus_on_a_control_it_has()
    {
        var p = Drawn(new SettingsPages(), 1, 5);
        foreach (var k in new[] { "Down", "Down", "Right", "Right", "Right", "Right" }) Press(p, k);
        Assert.Equal((2, 4), (p.Row, p.Column));
        Drawn(p, 1, 3);
        Assert.Equal((2, 2), (p.Row, p.Column));
    }

    [Theory]
    // already in view: no scroll
    [InlineData(0, 100, 40, 400, 1000, 0)]
    // below the window: the least scroll that shows its bottom edge
    [InlineData(0, 420, 40, 400, 1000, 60)]
    // above the window: its top at the window's top
    [InlineData(300, 200, 40, 400, 1000, 200)]
    // never past the list's end, nor before its start
    [InlineData(900, 960, 40, 400, 1000, 600)]
    [InlineData(50, -10, 40, 400, 1000, 0)]
    // a list shorter than its window does not scroll
    [InlineData(30, 100, 40, 400, 300, 0)]
    public void A_scrolled_list_keeps_the_focused_row_in_view(float scroll, float top, float height, float view, float content, float expected) =>
        Assert.Equal(expected, SettingsPages.KeepInView(scroll, top, height, view, content));
}
