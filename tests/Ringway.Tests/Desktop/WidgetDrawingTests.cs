using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Desktop;

public class WidgetDrawingTests
{
    static Quaternion AboutZ(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180);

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
        Assert.Equal(-30f, WidgetRenderer.ScreenAngle(q), 1);
        Assert.Equal(0f, WidgetRenderer.ScreenAngle(default));
        Assert.Equal(0f, WidgetRenderer.ScreenAngle(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)));
        // not normalised: the same angle
        Assert.Equal(40f, WidgetRenderer.ScreenAngle(AboutZ(40) * 3), 2);
    }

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
        float size = what == "smaller panel" ? 600 : 1280;
        Assert.Equal(expected, WidgetRenderer.Backdrop(img, 0, 0, size, size * 720 / 1280, ReferenceScreen.Fit(w, h)));
    }

    [Theory]
    [InlineData(1280, 720, false, 1280 - 8 - 120, 720 - 8 - 34)]     // nothing in the way: the bottom right corner
    [InlineData(1280, 720, true, 1280 - 8 - 120, 720 - 200 - 34)]    // above the 200 px button in the corner, below the slider down to 300 px from the bottom
    [InlineData(2560, 1080, true, 2560 - 8 - 120, 1080 - 200 - 34)]
    public void The_frame_rate_box_finds_a_spot_by_the_windows_edge_that_covers_no_widget(int w, int h, bool buttons, float x, float y)
    {
        var rt = new Runtime(new Ringway.Tests.Engine.CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var screen = ReferenceScreen.Fit(w, h);
        UiCanvas.For(rt).Rect = UiCanvas.ForWindow(w, h);
        var dim = scene.AddRoot(new SceneObject("Dim"));
        dim.AddComponent(new UiRect { stretch = true });
        dim.AddComponent(new Image { color = new Color(0, 0, 0, 100) });   // a backdrop counts for nothing
        if (buttons)
        {
            var go = scene.AddRoot(new SceneObject("Go"));
            go.AddComponent(new UiRect { anchor = new(1, 1), pivot = new(1, 1), size = new(150, 200 / screen.Scale) });
            go.AddComponent(new Button());
            var lift = scene.AddRoot(new SceneObject("Lift"));
            lift.AddComponent(new UiRect { anchor = new(1, 0), pivot = new(1, 0), size = new(150, (h - 300) / screen.Scale) });
            lift.AddComponent(new Slider());
        }
        var widgets = new WidgetList();
        widgets.Prepare(scene);
        var box = WidgetRenderer.FreeSpot(widgets, screen, 120, 34);
        Assert.Equal(x, box.X, 0);
        Assert.InRange(box.Y, y - 34 / 2f - 1, y);
        Assert.Equal((120f, 34f), (box.Width, box.Height));
    }
}
