/*
 * Times key handling, hit testing and layout on two widget screens that Setup builds once in
 * separate runtimes, so the focus held in one doesn't touch the other. The first screen, reached
 * through router and widgets, has eight dialogs, gauges and a slider, and serves the hit test and
 * the layout pass. The second, reached through dialogRouter, has a modal dialog with a focused
 * button and serves the key and pointer case. No frame is ever run here: the benchmarks call the
 * router and the list directly, so Setup has to leave both ready.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringway.Engine;

namespace Ringway.Benchmarks;

/// <summary>
/// The window's per-frame work on a gameplay HUD that needs no graphics card: bringing the widget
/// list up to date, laying out every widget, and the pointer over the buttons and the shortcut keys. 80 widgets: dialogs
/// with buttons and labels, gauges, a throttle slider.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    Scene scene = null!;
    WidgetRouter router = null!;
    WidgetList widgets = null!;
    WidgetRouter dialogRouter = null!;

    sealed class OneScene : ISceneSource
    {
        public int SceneCount => 1;
        public void Populate(int index, Scene scene) { }
        public string NameOf(int index) => "bench";
    }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(new OneScene(), ProgressStore.InMemory());
        scene = runtime.NewEmptyScene();
        router = runtime.Widgets;
        widgets = router.Widgets;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new UiRect { stretch = true });
        for (int d = 0; d < 8; d++)
        {
            var dialog = new SceneObject("Dialog" + d);
            dialog.AddComponent(new UiRect { position = new Vector2(d * 10, 0), size = new Vector2(500, 400) });
            dialog.AddComponent(new Image { color = new Color(0, 0, 0, 180), roundness = 0.1f });
            for (int b = 0; b < 4; b++)
            {
                var button = new SceneObject("Button" + b);
                // Anchors run 0.3, 0.45, 0.6 and 0.75 of the dialog's height; at 400 high that is
                // a step of 60, so buttons 56 high stay 4 apart.
                button.AddComponent(new UiRect { anchor = new Vector2(0.5f, 0.3f + b * 0.15f), size = new Vector2(300, 56) });
                button.AddComponent(new Button());
                var label = new SceneObject("Label");
                label.AddComponent(new UiRect { stretch = true });
                label.AddComponent(new TextLabel { text = "Button " + b });
                button.Add(label);
                dialog.Add(button);
            }
            // Only the first dialog stays active. That leaves 41 rects under active objects: the
            // canvas, one dialog, 4 buttons, 4 labels, 30 gauges and the slider. The other seven
            // dialogs remain in the tree as entries to be skipped.
            dialog.SetActive(d == 0);
            canvas.Add(dialog);
        }
        for (int g = 0; g < 30; g++)
        {
            var gauge = new SceneObject("Gauge" + g);
            gauge.AddComponent(new UiRect { anchor = new Vector2(g / 30f, 1), pivot = new Vector2(0, 1), size = new Vector2(40, 40) });
            gauge.AddComponent(new Image { fillMethod = FillMethod.Radial, fillAmount = 0.5f });
            canvas.Add(gauge);
        }
        var slider = new SceneObject("Throttle");
        slider.AddComponent(new UiRect { anchor = new Vector2(1, 0.5f), size = new Vector2(60, 300) });
        slider.AddComponent(new Slider { vertical = true });
        canvas.Add(slider);
        scene.AddRoot(canvas);
        // the same screen with its first dialog marked as one, and the focus shown in it
        var second = new Runtime(new OneScene(), ProgressStore.InMemory());
        var s2 = second.NewEmptyScene();
        var canvas2 = new SceneObject("Canvas");
        canvas2.AddComponent(new UiRect { stretch = true });
        var d0 = new SceneObject("Dialog");
        d0.AddComponent(new UiRect { size = new Vector2(500, 400) });
        d0.AddComponent(new Modal());
        for (int b = 0; b < 4; b++)
        {
            var button = new SceneObject("Button" + b);
            button.AddComponent(new UiRect { anchor = new Vector2(0.5f, 0.3f + b * 0.15f), size = new Vector2(300, 56) });
            button.AddComponent(new Button());
            d0.Add(button);
        }
        canvas2.Add(d0);
        for (int g = 0; g < 60; g++)
        {
            var gauge = new SceneObject("Gauge" + g);
            gauge.AddComponent(new UiRect { anchor = new Vector2(g / 60f, 1), pivot = new Vector2(0, 1), size = new Vector2(20, 40) });
            gauge.AddComponent(new Image());
            canvas2.Add(gauge);
        }
        s2.AddRoot(canvas2);
        dialogRouter = second.Widgets;
        // The focus comes from a simulated key press: down for one Keys call, up for the next. The
        // second call matters because the measured calls would otherwise run with the arrow still
        // held.
        second.Input.SetKey(Key.DownArrow, true);
        dialogRouter.Keys(1 / 60f);
        second.Input.SetKey(Key.DownArrow, false);
        dialogRouter.Keys(1 / 60f);
        // Stops the run here, since without a focus the dialog benchmark would still give a
        // figure, but for a different case.
        if (dialogRouter.Focus is null) throw new InvalidOperationException("no focus in the dialog");

        router.SetShortcuts(new[] { new ShortcutKey(Key.Escape, new[] { "Resume", "Pause" }), new ShortcutKey(Key.W, new[] { "Race" }) });
        // Comes after the whole tree is built, because the hit test and the layout pass read the
        // widget list without preparing it again; widgets added later would need another call.
        router.Prepare();
    }

    /// <summary>
    /// No key is down and the pointer neither presses nor releases, so this is the cost of an idle
    /// frame with a dialog open, and repeated calls see the same input.
    /// </summary>
    [Benchmark]
    public void KeysWithTheFocusShownInAnOpenDialog()
    {
        dialogRouter.Keys(1 / 60f);
        dialogRouter.Pointer(new Vector2(640, 360), wentDown: false, isDown: false, wentUp: false);
    }

    [Benchmark]
    public Pressable? HitTestOverTheDialog() => widgets.HitTest(new Vector2(640, 300));

    /// <summary>
    /// Asks each live widget for its screen rectangle and passes over those that aren't live. The
    /// widths are summed and returned so that the layout calls have a used result and can't be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public float LayoutEveryLiveWidget()
    {
        float sum = 0;
        var list = widgets.Entries;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Rect.IsLive) sum += list[i].Rect.ScreenRect().W;
        return sum;
    }
}
