using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Vehicles;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Traffic;

/// <summary>The bus touching traffic: a knock and a jolt of the cameras, in a small scene of a bus, a car standing in
/// its way and the two cameras following the bus.</summary>
public class TrafficBumpTests
{
    const float Frame = 1 / 50f;

    sealed class Scene1
    {
        public readonly Runtime Rt = new(new CodeScenes(_ => { }), ProgressStore.InMemory());
        public readonly Scene Scene;
        public readonly SceneObject Bus;
        public readonly RigidBody Body;
        public readonly TrafficBump Bump;
        public readonly FollowCameraRig Rig, StillRig;
        public readonly SmoothFollow1 Chase;

        public Scene1()
        {
            Scene = Rt.NewEmptyScene(index: 4, name: "gameplay");
            var sound = new SceneObject("SoundManager");
            var effects = sound.Add(new SceneObject("Effects")).AddComponent(new AudioSource());
            var manager = sound.AddComponent(new SoundManager { source2 = effects, bumpclip = new AudioClip("bump", new float[100], 100) });
            Scene.AddRoot(sound);

            Bus = new SceneObject("Bus") { Tag = "Player", LocalPosition = new Vector3(0, 0, 20) };
            Body = Bus.AddComponent(new RigidBody { mass = 6000, useGravity = false, linearDamping = 0, angularDamping = 0 });
            Bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.7f, 11.2f), center = new Vector3(0, 1.95f, 0) });
            Scene.AddRoot(Bus);

            Rig = Camera("Main Camera").AddComponent(new FollowCameraRig { target = Bus });
            StillRig = Camera("Twin").AddComponent(new FollowCameraRig { target = Bus });
            Chase = Camera("Chase Camera").AddComponent(new SmoothFollow1 { target = Bus });
            Bump = Bus.AddComponent(new TrafficBump { sound = manager, mainCamera = Rig, chaseCamera = Chase });
            Rt.RunFrame(Frame);
        }

        SceneObject Camera(string name) => Scene.AddRoot(new SceneObject(name) { LocalPosition = new Vector3(0, 5, 35) });

        public SceneObject Standing(string tag, float z)
        {
            var car = new SceneObject("Car") { Tag = tag, LocalPosition = new Vector3(0, 0, z) };
            car.AddComponent(new RigidBody { isKinematic = true, useGravity = false });
            car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.6f, 4.2f), center = new Vector3(0, 0.8f, 0) });
            Scene.AddRoot(car);
            return car;
        }

        public int Knocks => Rt.Audio.Played.Count(p => p.Clip == "bump");
    }

    /// <summary>The bus runs into something standing in its way at 5 m/s: a traffic car knocks and jolts both cameras for
    /// a moment, after which the main camera is where a camera that never jolted is; anything else is no bump. A player
    /// with reduced motion hears the knock and sees no jolt.</summary>
    [Theory]
    [InlineData("trafic", 1, false)]
    [InlineData("Untagged", 0, false)]
    [InlineData("trafic", 1, true)]
    public void Running_into_a_traffic_car_knocks_once_and_jolts_both_cameras_for_a_moment(string tag, int knocks, bool reducedMotion)
    {
        var f = new Scene1();
        f.Rt.Comfort.ReducedMotion = reducedMotion;
        f.Standing(tag, 5);
        bool jolted = false, chaseJolted = false;
        for (int i = 0; i < 100; i++)
        {
            if (f.Body.Velocity.Z > -5 && i < 40) f.Body.Velocity = new Vector3(0, 0, -5);
            f.Rt.RunFrame(Frame);
            jolted |= f.Rig.ShakeOffset.Length() > 0.05f;
            chaseJolted |= f.Chase.ShakeOffset.Length() > 0.05f;
        }

        Assert.Equal(knocks, f.Knocks);
        Assert.Equal(knocks, f.Bump.Bumps);
        Assert.Equal(knocks == 1 && !reducedMotion, jolted);
        Assert.Equal(knocks == 1 && !reducedMotion, chaseJolted);
        Assert.Equal(Vector3.Zero, f.Rig.ShakeOffset);
        Assert.True(Vector3.Distance(f.StillRig.Owner.Position, f.Rig.Owner.Position) < 1e-3f,
            $"the jolted camera stays off: {f.Rig.Owner.Position} against {f.StillRig.Owner.Position}");
    }

    /// <summary>Touches of traffic at these times (seconds): each one knocks unless it comes within half a second of the
    /// last knock (a scrape along a car touches again and again).</summary>
    [Theory]
    [InlineData(new[] { 0f, 0.2f, 0.44f, 0.6f, 1.5f }, 3)]
    [InlineData(new[] { 0f, 0.52f, 1.04f }, 3)]
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f }, 1)]
    public void Touches_within_half_a_second_of_a_knock_knock_no_more(float[] at, int knocks)
    {
        var f = new Scene1();
        var car = f.Standing("trafic", -40);
        var contact = new Contact(car.GetComponent<Collider>()!, car, car, Vector3.Zero, Vector3.UnitZ);
        float now = 0;
        foreach (var t in at)
        {
            while (now < t - 1e-4f) { f.Rt.RunFrame(Frame); now += Frame; }
            f.Bump.OnContact(contact);
        }
        Assert.Equal(knocks, f.Knocks);
    }
}
