using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>
/// The bus carries two scripts that answer a building hit: the flight rules (crash effect, the level failed
/// 2.3 s later) and the parking detector (the crashed dialog, from which the player may continue). Which one
/// answers depends on whether the bus flies when it hits, never on the order of the scripts on the bus, and the
/// building answers once either way.
/// </summary>
public class CrashHandlingOrderTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_building_hit_in_flight_fails_the_level_and_on_the_road_opens_the_crashed_dialog(bool flying, bool drivenHandlingFirst)
    {
        var f = new LevelFixture(levelno: 1);
        var bus = new SceneObject("Bus") { Tag = "Player", LocalPosition = new Vector3(0, 5, 0) };
        var body = bus.AddComponent(new RigidBody { useGravity = false });
        bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.7f, 11f) });
        var flight = bus.AddComponent(new Ringway.Packages.Vehicles.AeroplaneController());
        var engineSound = f.Scene.AddRoot(new SceneObject("EngineSound"));
        checkparking Driven() => new() { gamecond = f.Outcome, sound = f.Sound, heliSound = engineSound, controls = f.Controls };
        if (drivenHandlingFirst) bus.AddComponent(Driven());
        bus.AddComponent(new AirCraftWorking { gamecond = f.Outcome, particles = f.Particles, sound = f.Sound, cointext = f.Counter });
        if (!drivenHandlingFirst) bus.AddComponent(Driven());
        f.Scene.AddRoot(bus);

        var building = new SceneObject("Tower") { Tag = "building", LocalPosition = new Vector3(0, 5, -20) };
        building.AddComponent(new BoxCollider { size = new Vector3(10, 30, 10) });
        f.Scene.AddRoot(building);

        // in the air (the flight model has seen it 5 m up) or on the road; nobody steers, the body just coasts in
        if (flying) flight.Fly(bus.Position, Quaternion.Identity, Vector3.Zero, 0, 0, 0, 0, false, LevelFixture.Frame);
        Assert.Equal(flying, AirCraftWorking.IsFlying(bus));
        body.Velocity = new Vector3(0, 0, -15);
        f.RunFrames(90);                      // into the wall, and on past 2.3 s if the game still runs

        Assert.Equal(SceneObject.Untagged, building.Tag);
        Assert.Equal(new[] { "crash" }, f.SoundsPlayed);      // one answer, whichever
        if (!flying)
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
