using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Level;
using Xunit;

namespace Ringway.Tests.Audio;

/// <summary>The bus's running sounds in the shipped gameplay scene: engine, wind and the ring's chime.</summary>
public class BusSoundsTests
{
    const float Frame = 1 / 60f;

    [Fact]
    public void The_engine_rises_with_speed_wind_blows_only_in_flight_and_each_ring_chimes_once()
    {
        var (rt, scene, _) = GameplaySceneTests.Load(1, store: s => s.SetInt(StoreKeys.hintShown, 1));
        var bus = scene.FindPath("VehicleManager/Bus")!;
        var sounds = bus.GetComponent<BusSounds>()!;
        Assert.True(bus.FindChild("EngineSound")!.GetComponent<AudioSource>()!.IsPlaying);
        float standing = sounds.EnginePitch;
        Assert.Equal(0f, sounds.WindVolume);

        // fast along the road: a higher note, still no wind
        bus.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, -20);
        rt.RunFrame(Frame);
        Assert.True(sounds.EnginePitch > standing + 0.3f);
        Assert.Equal(0f, sounds.WindVolume);

        // in the air at speed: the wind; then through the first ring: one chime
        rt.Audio.TakePlayed();
        var ring = scene.FindPath("Rings")!.GetChild(0);
        bus.Position = ring.Position + new Vector3(0, 0, 30);
        bus.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, -35);
        for (int f = 0; f < 3; f++) rt.RunFrame(Frame);
        Assert.True(AirCraftWorking.IsFlying(bus));
        Assert.True(sounds.WindVolume > 0.4f);
        bus.Position = ring.Position;
        for (int f = 0; f < 5; f++) rt.RunFrame(Frame);
        var played = rt.Audio.TakePlayed().Select(p => p.Clip).ToList();
        Assert.Equal(1, played.Count(c => c == "chime"));
        Assert.Equal(1, played.Count(c => c == "signal"));
    }
}
