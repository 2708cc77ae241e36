using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Level;
using Xunit;

namespace Ringway.Tests.Control;

/// <summary>The gameplay scene's controls fit the device in use: keys or a pad fade the touch controls and show
/// their hints, the pointer brings them back, and flight fades the road's own controls.</summary>
public class DeviceHudTests
{
    const float Frame = 1 / 60f;

    static byte Alpha(Scene scene, string path) => scene.FindPath(path)!.GetComponent<Button>()!.color.A;
    static bool Shown(Scene scene, string path) => scene.FindPath(path)!.ActiveInHierarchy;

    [Fact]
    public void Keys_and_a_pad_swap_the_touch_controls_for_hints_and_the_pointer_brings_them_back()
    {
        var (rt, scene, _) = GameplaySceneTests.Load(1);
        byte race = Alpha(scene, "Canvas/Controls/Race");
        Assert.False(Shown(scene, "Canvas/Controls/KeyHints"));

        // a key (not a steering one, so nothing moves): the hints show, the controls fade but stay live
        rt.Input.SetKey(Key.H, true);
        rt.RunFrame(Frame);
        Assert.Equal(InputDevice.Keyboard, rt.Input.Device);
        Assert.True(Shown(scene, "Canvas/Controls/KeyHints"));
        Assert.False(Shown(scene, "Canvas/Controls/PadHints"));
        Assert.True(Alpha(scene, "Canvas/Controls/Race") < race / 2);
        Assert.Equal("W", scene.FindPath("Canvas/Controls/KeyHints/Race/Label")!.GetComponent<TextLabel>()!.Text);
        rt.Input.SetKey(Key.H, false);

        // the pad's menu buttons
        rt.Widgets.Pad = new MenuPad { Back = true };
        rt.Widgets.Keys(Frame);
        rt.Widgets.Pad = default;
        rt.RunFrame(Frame);
        Assert.True(Shown(scene, "Canvas/Controls/PadHints"));
        Assert.False(Shown(scene, "Canvas/Controls/KeyHints"));

        // a press of the pointer anywhere: the touch controls again
        rt.Widgets.Pointer(new Vector2(640, 400), wentDown: true, isDown: false, wentUp: true);
        rt.RunFrame(Frame);
        Assert.Equal(InputDevice.Pointer, rt.Input.Device);
        Assert.False(Shown(scene, "Canvas/Controls/KeyHints"));
        Assert.False(Shown(scene, "Canvas/Controls/PadHints"));
        Assert.Equal(race, Alpha(scene, "Canvas/Controls/Race"));
    }

    [Fact]
    public void In_flight_the_roads_own_controls_fade_and_come_back_on_the_road()
    {
        var (rt, scene, _) = GameplaySceneTests.Load(1);
        var bus = scene.FindPath("VehicleManager/Bus")!;
        byte gear = Alpha(scene, "Canvas/Controls/Gear"), race = Alpha(scene, "Canvas/Controls/Race");
        var bar = scene.FindPath("Canvas/HUD/ParkingBar")!.GetComponent<Image>()!;
        byte barAlpha = bar.color.A;

        var flight = bus.GetComponent<Ringway.Packages.Vehicles.AeroplaneController>()!;
        bus.Position += new Vector3(0, 20, 0);   // up in the air, where the flight model takes it from the next step
        bus.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, -30);
        rt.RunFrame(Frame);
        rt.RunFrame(Frame);
        Assert.True(AirCraftWorking.IsFlying(bus));
        Assert.True(Alpha(scene, "Canvas/Controls/Gear") < gear / 2);
        Assert.True(bar.color.A < barAlpha / 2);
        Assert.Equal(race, Alpha(scene, "Canvas/Controls/Race"));   // the stick and lift stay as they are

        bus.Position -= new Vector3(0, bus.Position.Y, 0);   // back on the road
        flight.Settle();
        rt.RunFrame(Frame);
        Assert.Equal(gear, Alpha(scene, "Canvas/Controls/Gear"));
        Assert.Equal(barAlpha, bar.color.A);
    }
}
