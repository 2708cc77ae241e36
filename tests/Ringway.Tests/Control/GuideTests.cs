/*
 * Tests the ring pointer and the controls hint by building a small scene in code for each and
 * stepping a Runtime by hand, 0.02 s a frame. The fixtures Pointer and Hint load their scene and
 * run one frame while being constructed, so a test starts with the scripts already at work. A test
 * then changes state directly (a ring's active flag, the input, GameState) and runs a further
 * frame before it looks for the script's reaction. Each fixture makes its own in-memory store, so
 * nothing saved in one test reaches another.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>What shows a new player the way: the pointer to the next ring and the controls hint of the first flight.</summary>
public class GuideTests
{
    sealed class Pointer
    {
        public readonly Runtime Rt;
        public readonly RingPointer Script;
        public readonly SceneObject[] Rings = new SceneObject[4];
        public readonly SceneObject Bus, Arrow, Beacon;

        public Pointer()
        {
            // A lambda may not assign readonly fields, even inside a constructor, so the scene
            // builder fills these locals and they are copied to the fields after the load. Rings
            // needs no copy back, as only the elements of its existing array are written.
            SceneObject? bus = null, arrow = null, beacon = null;
            RingPointer? script = null;
            var rings = Rings;
            Rt = new Runtime(new CodeScenes(s =>
            {
                var group = s.AddRoot(new SceneObject("Rings"));
                var sub = new SceneObject("Far");   // rings may sit in groups of their own
                // Rings 0 and 1 go straight into the group, 2 and 3 into the nested one added
                // after them, so the expected order runs across both levels. Ring i stands at
                // (10i, 40, -80(i + 1)), for example i = 2 at (20, 40, -240).
                for (int i = 0; i < rings.Length; i++)
                {
                    rings[i] = new SceneObject("StarRing" + (i + 1)) { Tag = "ring", Position = new Vector3(i * 10, 40, -80 * (i + 1)) };
                    (i < 2 ? group : sub).Add(rings[i]);
                }
                group.Add(sub);
                group.Add(new SceneObject("Sign")); // not a ring
                bus = s.AddRoot(new SceneObject("Bus") { Tag = "Player", Position = new Vector3(0, 0, 150) });
                var root = s.AddRoot(new SceneObject("RingPointer"));
                arrow = root.Add(new SceneObject("Arrow"));
                beacon = root.Add(new SceneObject("Beacon"));
                script = root.AddComponent(new RingPointer { rings = group, arrow = arrow, beacon = beacon, beaconOffset = new Vector3(0, 1, 0) });
            }), ProgressStore.InMemory());
            Rt.LoadSceneNow(0);
            Rt.RunFrame(0.02f);
            Script = script!; Bus = bus!; Arrow = arrow!; Beacon = beacon!;
        }

        /// <summary>
        /// Takes a zero-based index, so Pick(1) removes StarRing2; the frame lets the pointer
        /// choose its next ring.
        /// </summary>
        public void Pick(int i) { Rings[i].SetActive(false); Rt.RunFrame(0.02f); }
    }

    [Fact]
    public void The_pointer_shows_the_first_ring_still_active_after_the_last_one_picked_and_changes_no_ring()
    {
        var p = new Pointer();
        Assert.Same(p.Rings[0], p.Script.Next);
        Assert.Equal(p.Rings[0].Position + new Vector3(0, 1, 0), p.Beacon.Position);
        Assert.Equal(p.Bus.Position + p.Script.arrowOffset, p.Arrow.Position);
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them: 1 means the arrow aims at the ring from its own position, not from the bus.
        Assert.Equal(1f, Vector3.Dot(p.Arrow.Forward, Vector3.Normalize(p.Rings[0].Position - p.Arrow.Position)), 3);

        p.Pick(1);                                   // ring 2 flown through first: ring 1 is left behind
        Assert.Same(p.Rings[2], p.Script.Next);
        p.Bus.Position = new Vector3(5, 30, -100);
        p.Rt.RunFrame(0.02f);
        Assert.Equal(1f, Vector3.Dot(p.Arrow.Forward, Vector3.Normalize(p.Rings[2].Position - p.Arrow.Position)), 3);
        p.Pick(2);
        Assert.Same(p.Rings[3], p.Script.Next);
        p.Pick(3);                                   // none left after the last: back to the one left behind
        Assert.Same(p.Rings[0], p.Script.Next);
        Assert.True(p.Arrow.ActiveSelf && p.Beacon.ActiveSelf);
        p.Pick(0);
        Assert.Null(p.Script.Next);
        Assert.False(p.Arrow.ActiveSelf || p.Beacon.ActiveSelf);

        Assert.All(p.Rings, r => Assert.Equal("ring", r.Tag));
        Assert.Equal(new Vector3(0, 40, -80), p.Rings[0].Position);
    }

    /// <summary>
    /// Public, unlike Pointer, because the public Dismissers property and theory method have it in
    /// their signatures.
    /// </summary>
    public sealed class Hint
    {
        public readonly Runtime Rt;
        public readonly ControlsHint Script;
        public readonly SceneObject Panel;
        public readonly Button Button;
        public readonly Slider Slider;
        public readonly Joystick Stick;

        public Hint(int mode = 0, int shownBefore = 0)
        {
            ControlsHint? script = null;
            SceneObject? panel = null;
            Button? button = null;
            Slider? slider = null;
            Joystick? stick = null;
            var store = ProgressStore.InMemory();
            // Mode and hintShown are stored before the scene loads, so the script meets them from
            // its first frame.
            store.SetInt("Mode", mode);
            store.SetInt("hintShown", shownBefore);
            Rt = new Runtime(new CodeScenes(s =>
            {
                s.AddRoot(new SceneObject("Constants")).AddComponent(new Constants());
                var controls = s.AddRoot(new SceneObject("Controls"));
                button = controls.Add(new SceneObject("Pause")).AddComponent(new Button());
                slider = controls.Add(new SceneObject("Throttle")).AddComponent(new Slider());
                var pad = controls.Add(new SceneObject("Joystick"));
                // Gives the joystick a screen area, whose centre the joystick case in Dismissers
                // presses.
                pad.AddComponent(new UiRect { size = new Vector2(200, 200) });
                stick = pad.AddComponent(new Joystick());
                var root = s.AddRoot(new SceneObject("ControlsHint"));
                panel = root.Add(new SceneObject("HintDialog"));
                script = root.AddComponent(new ControlsHint { hint = panel, controls = controls });
            }), store);
            Rt.LoadSceneNow(0);
            Rt.RunFrame(0.02f);
            Script = script!; Panel = panel!; Button = button!; Slider = slider!; Stick = stick!;
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.RunFrame(0.02f); }
    }

    /// <summary>
    /// Each action runs on an open hint and gets one more frame before the check. The timeout case
    /// makes 1000 frames of 0.02 s, which is 20 s.
    /// </summary>
    public static TheoryData<string, Action<Hint>> Dismissers => new()
    {
        { "a key going down", h => h.Rt.Input.SetKey(Key.Space, true) },
        { "a steering key", h => h.Rt.Input.SetAxis("Horizontal", -1) },
        { "the lift keys", h => h.Rt.Input.SetAxis("Lift", 1) },
        { "the stick up", h => h.Rt.Input.SetVirtualAxis("Vertical", 0.8f) },
        { "the air brake", h => h.Rt.Input.SetVirtualButton("Fire1", true) },
        { "a press on a control", h => h.Button.Press() },
        { "the lift slider taken", h => h.Slider.Press() },
        { "the joystick taken", h => { var (x, y, w, hh) = h.Stick.Owner.GetComponent<UiRect>()!.ScreenRect(); h.Stick.PointerDown(new Vector2(x + w / 2, y + hh / 2)); } },
        { "a click on the hint", h => h.Script.HideHint() },
        { "a dialog freezing the game", h => h.Rt.Clock.TimeScale = 0 },
        { "twenty seconds", h => h.Frames(1000) },
    };

    [Theory]
    [MemberData(nameof(Dismissers))]
    public void The_hint_shows_when_the_first_flight_starts_and_any_input_closes_it(string what, Action<Hint> input)
    {
        var h = new Hint();
        h.Frames(30);
        Assert.False(h.Panel.ActiveSelf);            // the objective and the control choice come first
        Assert.Equal(0, h.Rt.Store.GetInt("hintShown"));

        h.Rt.Input.SetKey(Key.Return, true);         // the key that chose the controls is still going down
        GameState.Of(h.Rt).starttime = true;
        h.Frames(1);
        Assert.True(h.Panel.ActiveSelf);
        // The flag is set on showing, not on closing, so a hint left open still counts as shown.
        Assert.Equal(1, h.Rt.Store.GetInt("hintShown"));
        // Return stays down from before the hint opened, so only a key newly going down may close
        // it; the key case therefore uses Space.
        h.Frames(30);
        Assert.True(h.Panel.ActiveSelf, "held keys and an idle player leave it open");

        input(h);
        h.Frames(1);
        Assert.False(h.Panel.ActiveSelf, what);
        Assert.False(h.Script.Showing);
    }

    [Theory]
    [InlineData(1, 0, true)]    // Free: no control choice, shown at once
    [InlineData(0, 1, false)]   // shown to this player before: never again
    [InlineData(1, 1, false)]
    public void The_hint_shows_once_per_player(int mode, int shownBefore, bool shows)
    {
        var h = new Hint(mode, shownBefore);
        // Without this the (0, 1) row would prove nothing, since in mode 0 the hint stays hidden
        // until starttime is set.
        if (mode == 0) GameState.Of(h.Rt).starttime = true;
        h.Frames(2);
        Assert.Equal(shows, h.Panel.ActiveSelf);
        Assert.Equal(1, h.Rt.Store.GetInt("hintShown"));
    }
}
