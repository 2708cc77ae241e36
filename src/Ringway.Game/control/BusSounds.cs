using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// The bus's running sounds: the engine's note rises with the speed and the throttle, on the road and in the
/// air; wind grows with the speed while the bus flies and is gone on the road; and each ring taken rings a chime
/// through the sound player, beside the ring's own signal. Volumes and pitch are set on the sources each frame;
/// the settings' volumes apply on top, as to every sound.
/// </summary>
public sealed class BusSounds : Script
{
    /// <summary>The engine's looping source (its object goes dark after a crash, and the note with it).</summary>
    public AudioSource? engine;
    /// <summary>The wind's looping source.</summary>
    public AudioSource? wind;
    public SoundManager? sound;
    /// <summary>The flight rules whose ring count the chime follows.</summary>
    public AirCraftWorking? rings;
    /// <summary>Speed in m/s at which the engine's note and the wind reach their top.</summary>
    public float topSpeed = 40f;

    RigidBody? body;
    AeroplaneController? flight;
    CarController? car;
    int chimed;

    /// <summary>What the sources were last given, for checks.</summary>
    public float EnginePitch => engine?.Pitch ?? 0;
    public float WindVolume => wind?.Volume ?? 0;

    public override void OnCreate()
    {
        body = Owner.GetComponent<RigidBody>();
        flight = Owner.GetComponent<AeroplaneController>();
        car = Owner.GetComponent<CarController>();
        if (wind is { } w)
        {
            w.Volume = 0;
            w.Play();
        }
    }

    public override void OnFrame()
    {
        float speed = body is null ? 0 : body.Velocity.Length();
        float pace = Math.Clamp(speed / topSpeed, 0, 1);
        bool flying = AirCraftWorking.IsFlying(flight);
        float throttle = flight is { InControl: true } f ? f.Throttle : MathF.Abs(car?.ThrottleInput ?? 0);
        throttle = Math.Clamp(throttle, 0, 1);
        if (engine is { } e)
        {
            e.Pitch = 0.7f + 0.9f * pace + 0.25f * throttle;
            e.Volume = 0.3f + 0.45f * MathF.Max(pace, throttle);
        }
        if (wind is { } w) w.Volume = flying ? Math.Clamp((speed - 8) / (topSpeed - 8), 0, 1) * 0.8f : 0;

        int count = rings?.Count ?? 0;
        if (count > chimed)
        {
            chimed = count;
            sound?.RingChime();
        }
    }
}
