using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// The bus carries two scripts that react to the first touch of a building and retag it: the ring and
/// crash rules of the flying vehicle, and the crash handling of the driven vehicle (the parking
/// detector). Whichever comes first on the bus hears the contact first and the other then sees
/// "Untagged". The bus puts the parking detector first, so a crash opens the crashed dialog and the
/// player may continue.
/// </summary>
public class CrashHandlingOrderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_crash_script_on_the_bus_decides_what_a_building_hit_does(bool drivenHandlingFirst)
    {
        var f = new LevelFixture(levelno: 1);
        var bus = new SceneObject("Bus") { Tag = "Player", LocalPosition = new Vector3(0, 5, 0) };
        var body = bus.AddComponent(new RigidBody { useGravity = false });
        bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.7f, 11f) });
        var engineSound = f.Scene.AddRoot(new SceneObject("EngineSound"));
        checkparking Driven() => new() { gamecond = f.Outcome, sound = f.Sound, heliSound = engineSound, controls = f.Controls };
        if (drivenHandlingFirst) bus.AddComponent(Driven());
        bus.AddComponent(new AirCraftWorking { gamecond = f.Outcome, particles = f.Particles, sound = f.Sound, cointext = f.Counter });
        if (!drivenHandlingFirst) bus.AddComponent(Driven());
        f.Scene.AddRoot(bus);

        var building = new SceneObject("Tower") { Tag = "building", LocalPosition = new Vector3(0, 5, -20) };
        building.AddComponent(new BoxCollider { size = new Vector3(10, 30, 10) });
        f.Scene.AddRoot(building);

        body.Velocity = new Vector3(0, 0, -15);
        f.RunFrames(90);                      // into the wall, and on past 2.3 s if the game still runs

        Assert.Equal(SceneObject.Untagged, building.Tag);
        if (drivenHandlingFirst)
        {
            Assert.True(f.CrashDialog.ActiveSelf);          // the crashed dialog, the game frozen
            Assert.Equal(0f, f.Rt.Clock.TimeScale);
            Assert.False(f.Particles.ActiveSelf);           // the flight rules never heard of it
            Assert.False(engineSound.ActiveSelf);
            f.Rt.Clock.TimeScale = 1;                       // continue after the video
            f.CrashDialog.SetActive(false);
            f.RunFrames(200);
            Assert.False(f.FailDialog.ActiveSelf);          // and no delayed failure is waiting
        }
        else
        {
            Assert.True(f.Particles.ActiveSelf);            // crash effect, then the level fails 2.3 s later
            Assert.False(f.CrashDialog.ActiveSelf);
            Assert.True(engineSound.ActiveSelf);
            f.RunFrames(120);
            Assert.True(f.FailDialog.ActiveSelf);
            Assert.Equal(1, f.Count("level Fail"));
        }
    }
}
