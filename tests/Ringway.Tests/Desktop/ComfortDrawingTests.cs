using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The widgets as the player wants them shown: at the player's UI size, drawn and pressed in the same place, with a
/// floor under the text; and with high contrast, plates behind the texts and outlines round what shows.
/// </summary>
public class ComfortDrawingTests
{
    /// <summary>A 1280x800 window's canvas (y from −40 to 760) with a button in the bottom right corner (a label in it)
    /// and a title at the top middle.</summary>
    sealed class Hud
    {
        public readonly Runtime Rt = new(new Ringway.Tests.Engine.CodeScenes(_ => { }), ProgressStore.InMemory());
        public readonly UiRect Corner, Label, Title, Backdrop, Frame, High;
        public readonly WidgetList Widgets = new();

        public Hud(float uiScale)
        {
            var scene = Rt.NewEmptyScene();
            UiCanvas.For(Rt).Rect = UiCanvas.ForWindow(1280, 800);
            Rt.Comfort.UiScale = uiScale;
            var backdrop = scene.AddRoot(new SceneObject("Dim"));
            Backdrop = backdrop.AddComponent(new UiRect { stretch = true });
            backdrop.AddComponent(new Image { color = new Color(0, 0, 0, 120) });
            var frame = scene.AddRoot(new SceneObject("Frame"));
            Frame = frame.AddComponent(new UiRect { anchor = new(0, 0), pivot = new(0, 0), size = new(300, 100) }); // holds, shows nothing
            var go = scene.AddRoot(new SceneObject("Go"));
            Corner = go.AddComponent(new UiRect { anchor = new(1, 1), pivot = new(1, 1), position = new(-20, -30), size = new(150, 100) });
            go.AddComponent(new Image { color = new Color(40, 160, 60) });
            go.AddComponent(new Button());
            var label = go.Add(new SceneObject("Text"));
            Label = label.AddComponent(new UiRect { position = new(0, 10), size = new(100, 40) });
            label.AddComponent(new TextLabel { text = "GO", fontSize = 24 });
            var title = scene.AddRoot(new SceneObject("Title"));
            Title = title.AddComponent(new UiRect { anchor = new(0.5f, 0), pivot = new(0.5f, 0), position = new(0, 40), size = new(300, 60) });
            title.AddComponent(new TextLabel { text = "LEVEL 1", fontSize = 40, align = TextAlign.Left });
            // high over the middle: at 200 % its offset would take it past the top
            var high = scene.AddRoot(new SceneObject("Banner"));
            High = high.AddComponent(new UiRect { position = new(0, -300), size = new(200, 100) });
            high.AddComponent(new Image());
            Widgets.Prepare(scene);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.75f)]
    public void At_any_UI_size_widgets_grow_about_their_anchors_and_a_press_lands_where_the_widget_is_drawn(float k)
    {
        var hud = new Hud(k);
        // the corner button keeps its corner (its gap to the edges scaled too); its label keeps its place in it
        var (x, y, w, h) = hud.Corner.ScreenRect();
        Assert.Equal(1280 - 20 * k, x + w, 3);
        Assert.Equal(760 - 30 * k, y + h, 3);
        Assert.Equal((150 * k, 100 * k), (w, h));
        var (lx, ly, lw, lh) = hud.Label.ScreenRect();
        Assert.Equal((100 * k, 40 * k), (lw, lh));
        Assert.Equal(x + w / 2, lx + lw / 2, 3);
        Assert.Equal(y + h / 2 + 10 * k, ly + lh / 2, 3);
        // the title stays in the middle, its top as far under the canvas's top as the UI size makes it
        var (tx, ty, tw, _) = hud.Title.ScreenRect();
        Assert.Equal(640, tx + tw / 2, 3);
        Assert.Equal(-40 + 40 * k, ty, 3);
        // a backdrop still covers the whole canvas
        Assert.Equal((0f, -40f, 1280f, 800f), hud.Backdrop.ScreenRect());
        // and a top widget that the size would push past the canvas's edge stays inside it
        var (_, hy, _, hh) = hud.High.ScreenRect();
        Assert.Equal(MathF.Max(-40, 360 - 300 * k - 50 * k), hy, 3);
        Assert.Equal(100 * k, hh, 3);

        // pressing goes by the same rectangle the drawing does: just inside its edges is the button, just outside is not
        var button = hud.Corner.Owner.GetComponent<Button>();
        Assert.Same(button, hud.Widgets.PointerTarget(new Vector2(x + 1, y + 1)));
        Assert.Same(button, hud.Widgets.PointerTarget(new Vector2(x + w - 1, y + h - 1)));
        Assert.NotSame(button, hud.Widgets.PointerTarget(new Vector2(x - 1, y + h / 2)));
        Assert.NotSame(button, hud.Widgets.PointerTarget(new Vector2(x + w / 2, y - 1)));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(2f, 800f / 596)]   // as large as the window's height holds the panel
    public void A_menu_panel_grows_only_as_far_as_the_window_holds_it_its_buttons_with_it_and_pressed_where_drawn(float k, float drawn)
    {
        var rt = new Runtime(new Ringway.Tests.Engine.CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        UiCanvas.For(rt).Rect = UiCanvas.ForWindow(1280, 800);
        rt.Comfort.UiScale = k;
        // a full-screen canvas holding a menu's panel at the left (as tall as most of the screen) with a button in it
        var canvas = scene.AddRoot(new SceneObject("Canvas"));
        canvas.AddComponent(new UiRect { stretch = true });
        var menu = canvas.Add(new SceneObject("Menu"));
        var panel = menu.AddComponent(new UiRect { anchor = new(0, 0.5f), pivot = new(0, 0.5f), position = new(60, 28), size = new(460, 596) });
        var play = menu.Add(new SceneObject("Play"));
        var button = play.AddComponent(new UiRect { anchor = new(0.5f, 0), pivot = new(0.5f, 0), position = new(0, 210), size = new(380, 95) });
        var press = play.AddComponent(new Button());
        var widgets = new WidgetList();
        widgets.Prepare(scene);

        var (px, py, pw, ph) = panel.ScreenRect();
        Assert.Equal((460 * drawn, 596 * drawn), (pw, ph), new RectTolerance());
        Assert.True(py >= -40 - 0.01f && py + ph <= 760 + 0.01f, $"the panel runs off the window: y {py} to {py + ph}");
        Assert.Equal(drawn, button.DrawnScale(), 3);
        var (bx, by, bw, bh) = button.ScreenRect();
        Assert.Equal((380 * drawn, 95 * drawn), (bw, bh), new RectTolerance());
        Assert.Equal(by, py + 210 * drawn, 2);
        Assert.Same(press, widgets.PointerTarget(new Vector2(bx + bw / 2, by + bh / 2)));
        Assert.NotSame(press, widgets.PointerTarget(new Vector2(bx + bw / 2, by - 2)));
        _ = px;
    }

    sealed class RectTolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
        public int GetHashCode((float, float) v) => 0;
    }

    [Theory]
    [InlineData(28f, 1f, 1f, 1f, 28f)]
    [InlineData(28f, 2f, 1f, 1f, 56f)]
    [InlineData(16f, 0.75f, 1f, 1f, 12f)]     // the smallest text of the game at 75 %: at the floor
    [InlineData(10f, 1f, 1f, 1f, 12f)]        // smaller still: held at the floor
    [InlineData(24f, 0.75f, 1f, 1f, 18f)]
    [InlineData(16f, 0.75f, 1f, 2f, 24f)]     // a window twice the size: everything twice, the floor too
    [InlineData(28f, 1f, 0.8f, 1f, 22.4f)]    // a pressed button's text shrinks with the button
    [InlineData(28f, 1f, 0f, 1f, 0f)]         // an object scaled to nothing draws no text
    public void A_labels_text_size_follows_the_UI_size_and_is_never_under_12_pixels_in_a_1280x800_window(
        float fontSize, float uiScale, float own, float screenScale, float expected)
    {
        Assert.Equal(expected, WidgetRenderer.TextSize(fontSize, uiScale, own, screenScale), 3);
        Assert.Equal(1f, ReferenceScreen.Fit(1280, 800).Scale); // where the floor is measured, a reference pixel is a window pixel
    }

    // text drawn in a box: 10 pixels a letter of a 20 pixel size, one line
    static Vector2 Block(string text, float width, float size) => new(text.Length * size / 2, size);

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void High_contrast_puts_a_plate_behind_each_text_and_an_outline_round_each_widget_that_shows_but_a_backdrop(float k)
    {
        var hud = new Hud(k);
        var parts = new List<HighContrast.Part>();
        var canvasArea = 1280f * 800f;
        List<HighContrast.Part> For(UiRect r, float textSize)
        {
            var entry = hud.Widgets.Entries.Single(e => e.Rect == r);
            var (x, y, w, h) = r.ScreenRect();
            HighContrast.Parts(entry, new Raylib_cs.Rectangle(x, y + 40, w, h), canvasArea, textSize, 1, Block, parts);
            return parts.ToList();
        }

        Assert.Empty(For(hud.Backdrop, 0));   // the dimming over everything: no outline
        Assert.Empty(For(hud.Frame, 0));      // a holder that shows nothing

        // the button: an outline just round it, the line centred on its edge
        var (bx, by, bw, bh) = hud.Corner.ScreenRect();
        var outline = Assert.Single(For(hud.Corner, 0));
        Assert.Equal(HighContrast.Kind.Outline, outline.Kind);
        float g = HighContrast.OutlineWidth / 2;
        Assert.Equal((bx - g, by + 40 - g, bw + 2 * g, bh + 2 * g), (outline.Rect.X, outline.Rect.Y, outline.Rect.Width, outline.Rect.Height));

        // the title's text (left aligned, 7 letters at 40 px): a plate just round the words, not the whole box
        float size = 40 * k;
        var plate = Assert.Single(For(hud.Title, size));
        Assert.Equal(HighContrast.Kind.Plate, plate.Kind);
        var (tx, ty, _, th) = hud.Title.ScreenRect();
        float pad = HighContrast.PlatePadding;
        Assert.Equal(tx - pad, plate.Rect.X, 3);
        Assert.Equal(7 * size / 2 + 2 * pad, plate.Rect.Width, 3);
        Assert.Equal(ty + 40 + (th - size) / 2 - pad / 2, plate.Rect.Y, 3);
        Assert.Equal(size + pad, plate.Rect.Height, 3);
        Assert.Equal(1, plate.Alpha);

        // a widget the game fades (the road's controls in flight) fades its outline and plate with it
        hud.Corner.Owner.GetComponent<Button>()!.color = new Color(255, 255, 255, 89);
        hud.Title.Owner.GetComponent<TextLabel>()!.color = new Color(255, 255, 255, 51);
        Assert.Equal(89 / 255f, Assert.Single(For(hud.Corner, 0)).Alpha, 3);
        Assert.Equal(0.2f, Assert.Single(For(hud.Title, size)).Alpha, 3);
    }
}
