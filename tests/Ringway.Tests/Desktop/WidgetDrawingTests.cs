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
}
