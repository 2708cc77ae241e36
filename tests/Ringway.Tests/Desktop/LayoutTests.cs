/*
 * Tests the desktop window's geometry and input mapping without opening a window. The first class
 * checks conversions between reference units and window pixels, shape matrices, the key map,
 * emulated tilt and the font search; the second checks which spheres the camera's view lets
 * through. The last two load the game's own scenes into a Runtime and compare widget rectangles,
 * with the canvas set before a scene is loaded wherever the window shape matters. They share one
 * overlap test, defined in the heads-up display class.
 */
using System.Numerics;
using Ringway.Desktop;
using Ringway.Engine;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// Two spaces meet here: reference units, 1280 by 720 with y growing downwards, and window pixels.
/// ReferenceScreen converts between them.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the space left over is halved. For
    /// 1000x700 that is 0.78125, giving a height of 562.5; the remaining 137.5 leaves 68.75 above
    /// and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1000, 700, 0.78125f, 0f, 68.75f)]
    [InlineData(2560, 720, 1f, 640f, 0f)]
    [InlineData(960, 720, 0.75f, 0f, 90f)]
    [InlineData(3840, 2160, 3f, 0f, 0f)]
    public void The_reference_screen_is_scaled_uniformly_and_centred_in_any_window(int w, int h, float scale, float ox, float oy)
    {
        var s = ReferenceScreen.Fit(w, h);
        Assert.Equal(scale, s.Scale, 4);
        Assert.Equal(ox, s.OffsetX, 3);
        Assert.Equal(oy, s.OffsetY, 3);
        var p = new Vector2(640, 360);
        Assert.Equal(new Vector2(w / 2f, h / 2f), s.ToWindow(p));
        // A point off the centre is used for the round trip, because the centre alone would not
        // show offsets or axes mixed up.
        var back = s.ToReference(s.ToWindow(new Vector2(13, 700)));
        Assert.Equal(13, back.X, 3);
        Assert.Equal(700, back.Y, 3);
    }

    /// <summary>
    /// The canvas is the window measured in reference units. 2560x1080 has scale 1.5, so it is 2560
    /// / 1.5 = 1706.667 wide, and half of the extra 426.667 lies left of zero.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    [InlineData(1920, 1080, 0f, 0f, 1280f, 720f)]
    [InlineData(2560, 1080, -213.333f, 0f, 1706.667f, 720f)]   // 21:9: as high as the reference screen, wider
    [InlineData(1024, 768, 0f, -120f, 1280f, 960f)]            // 4:3: as wide, taller
    public void The_widgets_canvas_fills_the_window_round_the_reference_screen_and_a_corner_widget_sits_in_the_windows_corner(
        int w, int h, float x, float y, float cw, float ch)
    {
        var canvas = UiCanvas.ForWindow(w, h);
        Assert.Equal((x, y, cw, ch), (MathF.Round(canvas.X, 3), MathF.Round(canvas.Y, 3), MathF.Round(canvas.W, 3), MathF.Round(canvas.H, 3)));
        var screen = ReferenceScreen.Fit(w, h);
        var c = screen.Canvas;
        // Widgets are placed on one canvas and converted to pixels by the other type, so the two
        // must agree or a corner widget would miss the window's edge.
        Assert.Equal(canvas.W, c.W, 3);
        Assert.Equal(canvas.Y, c.Y, 3);

        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        UiCanvas.For(rt).Rect = canvas;
        // Anchor and pivot (1, 1) tie the widget's bottom right corner to the canvas's; the
        // negative position moves it 10 units inwards.
        var corner = scene.AddRoot(new SceneObject("Go")).AddComponent(new UiRect { anchor = new(1, 1), pivot = new(1, 1), position = new(-10, -10), size = new(100, 50) });
        var middle = scene.AddRoot(new SceneObject("Dialog")).AddComponent(new UiRect { size = new(600, 300) });
        var (rx, ry, rw, rh) = corner.ScreenRect();
        var bottomRight = screen.ToWindow(new Vector2(rx + rw, ry + rh));
        // The margin is in reference units, so it grows with the scale: at 1920x1080 it is 15
        // pixels, which puts the right edge at 1905.
        Assert.Equal(w - 10 * screen.Scale, bottomRight.X, 2);
        Assert.Equal(h - 10 * screen.Scale, bottomRight.Y, 2);
        var (mx, my, mw, mh) = middle.ScreenRect();
        Assert.Equal((340f, 210f), (mx, my));   // the middle stays where the reference screen has it
        Assert.True(corner.Contains(new Vector2(rx + 1, ry + 1)));
    }

    // the unit meshes as generated: cube and sphere centred, cylinder standing on y = 0, plane flat in xz
    static readonly Dictionary<MeshShape, (Vector3 Min, Vector3 Max)> UnitMesh = new()
    {
        [MeshShape.Box] = (new(-0.5f), new(0.5f)),
        [MeshShape.Sphere] = (new(-0.5f), new(0.5f)),
        [MeshShape.Cylinder] = (new(-0.5f, 0, -0.5f), new(0.5f, 1, 0.5f)),
        [MeshShape.Plane] = (new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f)),
    };

    /// <summary>
    /// A sphere takes its diameter from x alone, so 3, 9, 9 gives 3 on each axis. A plane has no
    /// thickness, so its y size comes out as 0.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Box, 2f, 3f, 4f, 2f, 3f, 4f)]
    [InlineData(MeshShape.Sphere, 3f, 9f, 9f, 3f, 3f, 3f)]
    [InlineData(MeshShape.Cylinder, 2f, 3f, 2f, 2f, 3f, 2f)]
    [InlineData(MeshShape.Plane, 200f, 1f, 50f, 200f, 0f, 50f)]
    public void Each_shape_fills_exactly_its_documented_size_centred_on_its_object(MeshShape shape, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var m = DrawList.LocalMatrix(shape, new Vector3(sx, sy, sz), 0);
        var (min, max) = UnitMesh[shape];
        // Two opposite corners are enough because these matrices only scale and move; with a
        // rotation they would no longer be the minimum and maximum.
        var a = Vector3.Transform(min, m);
        var b = Vector3.Transform(max, m);
        Assert.Equal(new Vector3(ex, ey, ez), b - a);
        Assert.Equal(Vector3.Zero, (a + b) / 2);
    }

    /// <summary>
    /// With diameter 1 and height 3 the caps reach 1.5 up and down. With diameter 2 and height 1
    /// the caps alone make it 2 high, hence the larger of the two in the expected values.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 2f)]
    [InlineData(2f, 1f)]   // shorter than wide: just the two caps
    public void A_capsule_is_a_tube_between_two_caps_spanning_its_full_height(float diameter, float height)
    {
        var size = new Vector3(diameter, height, diameter);
        float top = float.MinValue, bottom = float.MaxValue;
        // Part 0 is the tube, parts 1 and 2 are the caps.
        for (int part = 0; part < 3; part++)
        {
            var m = DrawList.LocalMatrix(MeshShape.Capsule, size, part);
            var (min, max) = part == 0 ? UnitMesh[MeshShape.Cylinder] : UnitMesh[MeshShape.Sphere];
            var a = Vector3.Transform(min, m);
            var b = Vector3.Transform(max, m);
            // A capsule no taller than it is wide gets a tube matrix that shrinks everything to
            // one point, which would fail the width check below.
            if (part == 0 && a == b) continue; // no tube
            Assert.Equal(diameter, b.X - a.X, 4);
            top = MathF.Max(top, b.Y); bottom = MathF.Min(bottom, a.Y);
        }
        Assert.Equal(MathF.Max(height, diameter) / 2, top, 4);
        Assert.Equal(-MathF.Max(height, diameter) / 2, bottom, 4);
    }

    [Fact]
    public void Every_key_of_the_game_has_its_own_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(KeyMap.ToWindow).ToArray();
        Assert.DoesNotContain(Raylib_cs.KeyboardKey.Null, mapped);
        // Two game keys mapped to the same window key would make the distinct count smaller.
        Assert.Equal(keys.Length, mapped.Distinct().Count());
    }

    /// <summary>
    /// The result keeps a length of one g while it can: x = 0.6 leaves sqrt(1 - 0.36) = 0.8 for z,
    /// negative when level. A tilt of 3 is cut to 1 on each axis, and z then stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -1f)]
    [InlineData(0.6f, 0f, 0.6f, 0f, -0.8f)]
    [InlineData(3f, -3f, 1f, -1f, 0f)]
    public void Emulated_tilt_reads_like_an_accelerometer_in_g(float tx, float ty, float ax, float ay, float az)
    {
        var a = DeviceInput.TiltToAcceleration(new Vector2(tx, ty));
        Assert.Equal(ax, a.X, 4);
        Assert.Equal(ay, a.Y, 4);
        Assert.Equal(az, a.Z, 4);
    }

    [Fact]
    public void The_font_search_prefers_the_first_font_of_the_list_in_any_folder_and_gives_null_when_none_is_there()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("a/deep/er"));
        Directory.CreateDirectory(dir.File("b"));
        // Empty files will do, since the search goes by file name and does not open the font.
        File.WriteAllText(dir.File("a/LiberationSans-Regular.ttf"), "");
        File.WriteAllText(dir.File("a/deep/er/Unrelated.ttf"), "");
        Assert.Equal(dir.File("a/LiberationSans-Regular.ttf"), FontFinder.Find(new[] { dir.File("a"), dir.File("b"), dir.File("missing") }));
        // DejaVuSans in the later folder now beats LiberationSans in the earlier one: the order of
        // names counts before the order of folders.
        File.WriteAllText(dir.File("b/DejaVuSans.ttf"), "");
        Assert.Equal(dir.File("b/DejaVuSans.ttf"), FontFinder.Find(new[] { dir.File("a"), dir.File("b") }));
        // Below a/deep there is only Unrelated.ttf, a name the search does not look for, and a
        // missing folder is passed over.
        Assert.Null(FontFinder.Find(new[] { dir.File("a/deep"), dir.File("missing") }));
    }
}

public class ViewVolumeTests
{
    /// <summary>
    /// At distance 10 the view reaches 10 * tan 30° = 5.77 up and 5.77 * 16 / 9 = 10.26 sideways. A
    /// centre at x = 11 is therefore outside, but only about 0.5 from the slanted side plane, so
    /// radius 1 reaches in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, 10f, 1f, false)]      // behind the camera
    [InlineData(0f, 0f, 10f, 12f, true)]      // behind, but big enough to reach round it
    [InlineData(0f, 0f, -150f, 1f, false)]    // past the far plane
    [InlineData(30f, 0f, -10f, 1f, false)]    // far off to the right (60° view, 16:9)
    [InlineData(11f, 0f, -10f, 1f, true)]     // just past the right edge, its sphere reaching in
    [InlineData(0f, 12f, -10f, 1f, false)]    // above the top edge
    [InlineData(0f, 0f, -0.05f, 0.01f, false)] // nearer than the near plane
    public void A_shape_is_drawn_only_when_its_sphere_reaches_into_the_view(float x, float y, float z, float radius, bool seen)
    {
        var v = new ViewVolume();
        // The 60 degrees are the vertical angle; the width follows from the aspect ratio. The last
        // two numbers are the near and far distances.
        v.Set(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 16 / 9f, 0.3f, 100);
        Assert.Equal(seen, v.Contains(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_view_turns_with_the_camera()
    {
        var v = new ViewVolume();
        v.Set(new Vector3(5, 2, 0), Vector3.UnitX, Vector3.UnitY, 60, 1, 0.3f, 100);
        // Both points are 20 units from the camera, one ahead and one behind, so only the
        // direction can tell them apart.
        Assert.True(v.Contains(new Vector3(25, 2, 0), 1));
        Assert.False(v.Contains(new Vector3(-15, 2, 0), 1));
    }
}

public class GameplayHudLayoutTests
{
    /// <summary>
    /// Path endings of the rectangles to measure. The pause dialog is measured by its Panel child,
    /// the others by their own rectangle.
    /// </summary>
    static readonly string[] Dialogs = { "ObjectiveDialog", "LevelCompleteDialog", "LevelFailedDialog", "CrashedDialog", "PauseDialog/Panel" };

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, one ending at x = 100 and
    /// the next starting there, do not overlap.
    /// </summary>
    internal static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void At_any_window_shape_the_heads_up_display_keeps_its_controls_and_panels_apart_and_inside_the_window(int w, int h)
    {
        var rt = new Runtime(Ringway.Tests.Scenes.ContentScenesTests.LoadGame(), ProgressStore.InMemory());
        var canvas = UiCanvas.ForWindow(w, h);
        UiCanvas.For(rt).Rect = canvas;
        var scene = rt.LoadSceneNow(4);

        // Walks up through the parents, so a control deep inside a dialog is left out too.
        bool InDialog(SceneObject o) { for (var x = o; x is not null; x = x.Parent) if (x.Name.EndsWith("Dialog", StringComparison.Ordinal)) return true; return false; }
        var hud = scene.AllObjects().Single(o => o.Path.EndsWith("Canvas/HUD", StringComparison.Ordinal));
        // every control, and every panel of the heads-up display (which holds its labels and bars)
        var parts = scene.AllObjects().Where(o => o.GetComponent<UiRect>() is not null && !InDialog(o)
                && (o.GetComponent<Pressable>() is not null || o.GetComponent<Joystick>() is not null || o.Parent == hud))
            .Where(o => o.GetComponent<UiRect>()!.ScreenRect().W > 0)
            .ToArray();
        // Guards the filter above: if it picked nothing, the loops below would pass without
        // checking anything.
        Assert.Contains(parts, p => p.Name == "Radio");
        var rects = parts.Select(p => (p, r: p.GetComponent<UiRect>()!.ScreenRect())).ToArray();
        foreach (var (p, r) in rects)
        {
            // Right and bottom edges are sums of floats and get a small tolerance.
            Assert.True(r.X >= canvas.X && r.Y >= canvas.Y && r.X + r.W <= canvas.X + canvas.W + 0.01f && r.Y + r.H <= canvas.Y + canvas.H + 0.01f,
                $"{p.Path} at {r} leaves the {w}x{h} window ({canvas})");
            foreach (var (q, s) in rects)
                if (p != q && !Nested(p, q))
                    Assert.False(Overlap(r, s), $"at {w}x{h} {p.Path} {r} overlaps {q.Path} {s}");
        }
    }

    /// <summary>
    /// True when either object is an ancestor of the other at any depth. A control lies on its own
    /// panel by design, so such pairs must not count as overlaps; siblings do.
    /// </summary>
    static bool Nested(SceneObject a, SceneObject b)
    {
        for (var x = a.Parent; x is not null; x = x.Parent) if (x == b) return true;
        for (var x = b.Parent; x is not null; x = x.Parent) if (x == a) return true;
        return false;
    }

    [Fact]
    public void No_dialog_of_the_drive_covers_a_control_of_the_heads_up_display()
    {
        var rt = new Runtime(Ringway.Tests.Scenes.ContentScenesTests.LoadGame(), ProgressStore.InMemory());
        var scene = rt.LoadSceneNow(4);

        var panels = scene.AllObjects().Where(o => Dialogs.Any(d => o.Path.EndsWith(d, StringComparison.Ordinal))).ToArray();
        // A renamed dialog would otherwise drop out of the search and no longer be checked.
        Assert.Equal(Dialogs.Length, panels.Length);
        // For the pause dialog the root is the panel's parent, so controls beside the panel also
        // count as part of the dialog.
        var dialogRoots = panels.Select(p => p.Name == "Panel" ? p.Parent! : p).ToArray();
        // the controls of other dialogs (one is shown at a time) are not on the heads-up display
        bool InDialog(SceneObject o) { for (var x = o; x is not null; x = x.Parent) if (dialogRoots.Contains(x) || x.Name.EndsWith("Dialog", StringComparison.Ordinal)) return true; return false; }
        var controls = scene.AllObjects().Where(o => o.GetComponent<Pressable>() is not null && o.GetComponent<UiRect>() is not null && !InDialog(o)).ToArray();
        Assert.Contains(controls, c => c.Name == "Radio");

        foreach (var panel in panels)
        {
            var r = panel.GetComponent<UiRect>()!.ScreenRect();
            foreach (var c in controls)
                Assert.False(Overlap(r, c.GetComponent<UiRect>()!.ScreenRect()), $"{panel.Path} covers {c.Path}");
        }
    }
}

public class NoticeBandLayoutTests
{
    static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) => GameplayHudLayoutTests.Overlap(a, b);

    /// <summary>
    /// The window's notice band (the replay's "REPLAY ... hold Tab ..." line, the F9 notice) lies over nothing a
    /// screen shows: no button, label or panel of any scene, those of its dialogs and popups included, at
    /// 4:3, 16:9 and 21:9. Only what covers the whole window (a backdrop, a dialog's dimming) lies under it.
    /// It sat across the main menu's title once.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_replay_line_covers_no_widget_of_any_screen_at_any_window_shape(int w, int h)
    {
        var rt = new Runtime(Ringway.Tests.Scenes.ContentScenesTests.LoadGame(), ProgressStore.InMemory());
        var canvas = UiCanvas.ForWindow(w, h);
        UiCanvas.For(rt).Rect = canvas;
        // The band is in reference units, like ScreenRect, so the two can be compared without
        // conversion.
        var band = NoticeBand.In(ReferenceScreen.Fit(w, h));
        Assert.Equal(canvas.Y + canvas.H, band.Y + band.H, 2);   // on the window's bottom edge
        Assert.Equal(UiRect.ReferenceWidth / 2, band.X + band.W / 2, 2);

        int seen = 0;
        var covered = new List<string>();
        for (int index = 0; index < rt.Scenes.SceneCount; index++)
        {
            var scene = rt.LoadSceneNow(index);
            foreach (var o in scene.AllObjects())
            {
                if (o.GetComponent<UiRect>() is not { } rect) continue;
                // A bare container draws nothing and is skipped; its children are looked at on
                // their own. An empty label is skipped as well.
                bool shows = o.GetComponent<Pressable>() is not null || o.GetComponent<Joystick>() is not null
                    || o.GetComponent<Image>() is not null || o.GetComponent<TextLabel>() is { Text.Length: > 0 };
                if (!shows) continue;
                var r = rect.ScreenRect();
                // Both sides must fill the canvas: a bar as wide as the window but lower is still
                // checked.
                if (r.W >= canvas.W - 0.01f && r.H >= canvas.H - 0.01f) continue; // a backdrop or a dialog's dim
                seen++;
                // Collected instead of asserted at once, so one failure names the covered widgets
                // of all scenes.
                if (Overlap(band, r)) covered.Add($"{scene.Name}: {o.Path} {r}");
            }
        }
        Assert.True(covered.Count == 0, $"at {w}x{h} the notice band {band} covers " + string.Join("; ", covered));
        // Keeps the test from passing because scenes came up empty or the filter skipped nearly
        // everything.
        Assert.True(seen > 100, $"only {seen} widgets looked at");
    }
}
