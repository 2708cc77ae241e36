/*
 * Checks the geometry that WidgetRenderer works out for drawing: the angle of a turned image,
 * whether an image counts as a backdrop that also fills the bands beside the reference screen, and
 * where the frame rate box can stand. The tests open no window and pass in plain rotations, images
 * and window sizes. Only the last one needs a scene: it sets the canvas, adds the widgets, has
 * WidgetList prepare them and then asks for a free spot, in that order.
 */
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Desktop;

public class WidgetDrawingTests
{
    static Quaternion AboutZ(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180);

    /// <summary>
    /// Results lie within half a turn either way, so 270 comes back as -90, -300 as 60 and 720 as
    /// 0, while 180 keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 45f)]
    [InlineData(-59f, -59f)]     // the speedometer needle at 59 km/h: clockwise on screen
    [InlineData(-170f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, -90f)]
    [InlineData(-300f, 60f)]
    [InlineData(720f, 0f)]
    public void An_images_turn_on_screen_is_its_local_rotation_about_Z_in_degrees(float turned, float expected)
    {
        Assert.Equal(expected, WidgetRenderer.ScreenAngle(AboutZ(turned)), 2);
    }

    [Fact]
    public void Only_the_part_of_a_rotation_about_Z_turns_an_image_and_an_unset_rotation_is_none()
    {
        // a tilt out of the screen's plane first, then the turn about Z
        var q = AboutZ(-30) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        // The tilt scales the quaternion's Z and W by the same factor, cos 0.3, which cancels in
        // their ratio and leaves -30.
        Assert.Equal(-30f, WidgetRenderer.ScreenAngle(q), 1);
        // A default quaternion is all zeros, W included, so it is not the identity and must not
        // yield NaN.
        Assert.Equal(0f, WidgetRenderer.ScreenAngle(default));
        Assert.Equal(0f, WidgetRenderer.ScreenAngle(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)));
        // not normalised: the same angle
        Assert.Equal(40f, WidgetRenderer.ScreenAngle(AboutZ(40) * 3), 2);
    }

    /// <summary>
    /// The last column is the expected answer. 1600x720 leaves 320 px free at the sides and 800x600
    /// leaves 150 px above and below. The last three rows use a window with bands, so only the
    /// image itself can make the answer false.
    /// </summary>
    public static TheoryData<string, int, int, bool> Backdrops => new()
    {
        { "full panel, window wider than 16:9", 1600, 720, true },
        { "full panel, window taller than 16:9", 800, 600, true },
        { "full panel, 16:9 window", 1280, 720, false },
        { "smaller panel", 800, 600, false },
        { "icon", 800, 600, false },
        { "bar", 800, 600, false },
    };

    [Theory, MemberData(nameof(Backdrops))]
    public void A_plain_image_over_the_whole_reference_screen_also_covers_the_bands_beside_it(string what, int w, int h, bool expected)
    {
        var o = new SceneObject("Dim");
        var img = o.AddComponent(new Image());
        if (what == "icon") img.icon = "pause";
        if (what == "bar") img.fillMethod = FillMethod.Horizontal;
        // The icon and the bar keep the full 1280x720, so their size is not what rules them out.
        float size = what == "smaller panel" ? 600 : 1280;
        Assert.Equal(expected, WidgetRenderer.Backdrop(img, 0, 0, size, size * 720 / 1280, ReferenceScreen.Fit(w, h)));
    }

    [Theory]
    [InlineData(1280, 720, false)]   // nothing in the way: the bottom right corner
    [InlineData(1280, 720, true)]    // not in the gap between the button in the corner and the slider above it: the slider's knob fills it
    [InlineData(2560, 1080, true)]
    public void The_frame_rate_box_finds_a_spot_by_the_windows_edge_that_covers_no_widget(int w, int h, bool buttons)
    {
        var rt = new Runtime(new Ringway.Tests.Engine.CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var screen = ReferenceScreen.Fit(w, h);
        float s = screen.Scale;
        UiCanvas.For(rt).Rect = UiCanvas.ForWindow(w, h);
        var dim = scene.AddRoot(new SceneObject("Dim"));
        dim.AddComponent(new UiRect { stretch = true });
        dim.AddComponent(new Image { color = new Color(0, 0, 0, 100) });   // a backdrop counts for nothing
        if (buttons)
        {
            var go = scene.AddRoot(new SceneObject("Go"));
            // Heights are divided by the scale to come out in window pixels: at 2560x1080 the
            // scale is 1.5, and 200 / 1.5 units draw as 200 px. The width of 150 is not divided,
            // hence 150 * s in the check below.
            go.AddComponent(new UiRect { anchor = new(1, 1), pivot = new(1, 1), size = new(150, 200 / s) });
            go.AddComponent(new Button());
            // a vertical slider from the top down to 250 px above the bottom; its knob (radius 10) reaches 10 further
            var lift = scene.AddRoot(new SceneObject("Lift"));
            // Leaves 50 px between slider and button. At 1280x720 the knob's reach cuts that to 40
            // px, against a box 34 px high.
            lift.AddComponent(new UiRect { anchor = new(1, 0), pivot = new(1, 0), size = new(20, (h - 250) / s) });
            lift.AddComponent(new Slider { vertical = true });
        }
        var widgets = new WidgetList();
        widgets.Prepare(scene);
        var box = WidgetRenderer.FreeSpot(widgets, screen, 120, 34);

        Assert.Equal((120f, 34f), (box.Width, box.Height));
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= w && box.Y + box.Height <= h, $"{box} leaves the window");
        // With only the backdrop present the box sits 8 px from both edges: at 1280x720 that is
        // (1152, 678).
        if (!buttons) { Assert.Equal((w - 8 - 120f, h - 8 - 34f), (box.X, box.Y)); return; }
        // The comparisons are strict, so boxes that merely touch do not count as meeting.
        static bool Meets(Raylib_cs.Rectangle a, float x, float y, float rw, float rh) => a.X < x + rw && x < a.X + a.Width && a.Y < y + rh && y < a.Y + a.Height;
        Assert.False(Meets(box, w - 150 * s, h - 200, 150 * s, 200), $"{box} covers the button");
        // The slider is 20 units wide; the knob adds 10 on either side and 10 below its end.
        Assert.False(Meets(box, w - 30 * s, 0, 40 * s, h - 250 + 10 * s), $"{box} covers the slider or its knob");
    }
}
