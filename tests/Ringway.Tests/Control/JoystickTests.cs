/*
 * Checks how the on-screen joystick turns pointer positions into the "Horizontal" and "Vertical"
 * axes, and how it shares them with the keyboard. Make builds a scene with a single pad, and the
 * tests call the pointer methods directly. A drag needs a PointerDown on the pad first. While the
 * pad is held its values are the ones read back, and once it is released or hidden the keyboard's
 * values show through again.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Control;

public class JoystickTests
{
    /// <summary>
    /// No frame is run here or in the tests, so the axes have to change within the pointer calls
    /// themselves.
    /// </summary>
    static (Runtime, Joystick, SceneObject) Make()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var scene = rt.NewEmptyScene();
        var o = new SceneObject("Joystick");
        // a 200 x 200 pad centred at (200, 500) on the reference screen
        o.AddComponent(new UiRect { anchor = new Vector2(0, 0), pivot = new Vector2(0.5f, 0.5f), position = new Vector2(200, 500), size = new Vector2(200, 200) });
        var j = o.AddComponent(new Joystick());
        scene.AddRoot(o);
        return (rt, j, o);
    }

    /// <summary>
    /// The offset from the centre is divided by the pad's half size of 100, with y turned round
    /// because the screen's y grows downwards. (150, 550) gives -50 / 100 and -(50 / 100), so -0.5
    /// on both axes. (202, 501) is an offset of 0.02 and -0.01, small enough to read as 0.
    /// </summary>
    [Theory]
    [InlineData(300f, 500f, 1f, 0f)]     // right edge
    [InlineData(200f, 400f, 0f, 1f)]     // top edge: up is +
    [InlineData(150f, 550f, -0.5f, -0.5f)]
    [InlineData(202f, 501f, 0f, 0f)]     // dead zone
    public void Dragging_writes_the_axes_from_the_pad_centre(float x, float y, float h, float v)
    {
        var (rt, j, _) = Make();
        Assert.True(j.PointerDown(new Vector2(200, 500)));
        j.PointerMove(new Vector2(x, y));
        Assert.Equal(h, rt.Input.GetVirtualAxis("Horizontal"), 3);
        Assert.Equal(v, rt.Input.GetVirtualAxis("Vertical"), 3);
    }

    [Fact]
    public void Dragging_past_the_rim_stays_on_the_unit_circle()
    {
        var (rt, j, _) = Make();
        j.PointerDown(new Vector2(250, 500));
        // The offset is 400 right and 400 up, four times the radius on each axis. It is shortened
        // to length 1 with its direction kept, about 0.71 on each axis.
        j.PointerMove(new Vector2(600, 100));
        var d = new Vector2(rt.Input.GetVirtualAxis("Horizontal"), rt.Input.GetVirtualAxis("Vertical"));
        Assert.Equal(1f, d.Length(), 3);
        Assert.Equal(1f, j.Knob.Length(), 3);
    }

    [Fact]
    public void A_press_off_the_pad_is_not_taken_and_moves_do_nothing()
    {
        var (rt, j, _) = Make();
        // A keyboard value that shows through while the pad is not held, so a move that wrote to
        // the axis by mistake would be noticed.
        rt.Input.SetAxis("Horizontal", 0.3f);
        Assert.False(j.PointerDown(new Vector2(700, 300)));
        j.PointerMove(new Vector2(300, 500));
        Assert.False(j.Held);
        Assert.Equal(0.3f, rt.Input.GetVirtualAxis("Horizontal"));
    }

    [Fact]
    public void Releasing_or_hiding_hands_the_axes_back_to_the_keyboard()
    {
        var (rt, j, o) = Make();
        rt.Input.SetAxis("Horizontal", -0.4f);
        j.PointerDown(new Vector2(300, 500));
        Assert.Equal(1f, rt.Input.GetVirtualAxis("Horizontal"));
        j.PointerUp();
        Assert.Equal(-0.4f, rt.Input.GetVirtualAxis("Horizontal"));
        Assert.Equal(new Vector2(-0.4f, 0), j.Knob); // let go, the knob shows where the keys push the stick
        rt.Input.SetAxis("Vertical", 1);
        // The keys give (-0.4, 1), a length of about 1.08, which the knob cuts back to 1.
        Assert.Equal(1f, j.Knob.Length(), 3);          // and stays on the pad with two keys held
        rt.Input.SetAxis("Vertical", 0);

        j.PointerDown(new Vector2(300, 500));
        // Hidden while held and without a PointerUp: hiding alone has to end the hold, or the axis
        // would stay stuck at 1.
        o.SetActive(false);
        Assert.False(j.Held);
        Assert.Equal(-0.4f, rt.Input.GetVirtualAxis("Horizontal"));
        Assert.False(j.PointerDown(new Vector2(300, 500))); // hidden: not pressable
    }
}
