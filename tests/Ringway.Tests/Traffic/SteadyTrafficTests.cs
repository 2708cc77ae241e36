using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Traffic;

public class SteadyTrafficTests
{
    /// <summary>Intersections of both kinds and bay markers, each restarting its routine many times a second
    /// (a zero delay waits one frame), and a traffic car creeping behind the standing bus, halted and logging its
    /// speed every second frame: once every routine has restarted twice, the frames allocate nothing, and each
    /// script still runs one routine of its own.</summary>
    [Fact]
    public void Lamps_cycling_markers_blinking_and_a_car_creeping_allocate_nothing_in_the_steady_state()
    {
        var f = new TrafficFixture();
        var chowks = new List<ChowkSignalManager>
        {
            f.Intersection(posts: 3, type: 3, green: 0.1f, yellow: 0.05f, red: 0.2f),
            f.Intersection(posts: 4, type: 4, green: 0.2f, yellow: 0.1f, red: 0.1f),
            f.Intersection(posts: 4, type: 4, green: 0, yellow: 0, red: 0),
            f.Intersection(posts: 2, type: 4, green: 0.1f, yellow: 0.1f, red: 0.1f, lamps: 2), // reported once, still cycling
        };
        var markers = new List<ParkingAnimScript>();
        for (int m = 0; m < 5; m++)
        {
            var marker = new SceneObject("Marker" + m);
            for (int i = 0; i < 3; i++) marker.Add(new SceneObject("Arrow" + i));
            markers.Add(marker.AddComponent(new ParkingAnimScript()));
            f.Scene.AddRoot(marker);
        }
        f.Car(speed: 7, at: new Vector3(0, 0, 40));
        f.Bus(rearZ: 40 - 7.3f);          // 5 units ahead of the car's centre probe
        f.RunFrames(300); // 5 s: every marker has swept twice, every intersection cycled twice or more

        var firstGreen = chowks[0].Owner.GetChild(0).GetChild(2);
        var firstArrow = markers[0].Owner.GetChild(0);
        f.Log.Capacity = f.Log.Count + 2000;   // the fixture's own record of the log lines
        (long Used, int Greens, int Blinks, int Creeps) Window()
        {
            int greens = 0, blinks = 0, creeps = f.Count("speeeeed : 0");
            bool wasGreen = firstGreen.ActiveSelf, wasLit = firstArrow.ActiveSelf;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                f.RunFrames(1);
                if (firstGreen.ActiveSelf != wasGreen && (wasGreen = !wasGreen)) greens++;
                if (firstArrow.ActiveSelf != wasLit && (wasLit = !wasLit)) blinks++;
            }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            return (used, greens, blinks, f.Count("speeeeed : 0") - creeps);
        }

        var first = Window();
        // Once, in the whole suite on a fresh machine under full load, a window saw 5 kB that no run of the test
        // alone or beside the others shows again. Frames that allocate do so in every window: a second one tells.
        var steady = first.Used == 0 ? first : Window();
        Assert.True(steady.Used == 0, $"the frames allocate: {first.Used} B in 600 frames, then {steady.Used} B in the next 600");
        Assert.Equal(18, first.Greens);   // a 0.55 s cycle, for 10 s
        Assert.Equal(5, first.Blinks);    // a 2 s sweep
        Assert.Equal(300, first.Creeps);
        Assert.All(chowks, c => Assert.Equal(1, f.Scene.Routines.CountFor(c)));
        Assert.All(markers, m => Assert.Equal(1, f.Scene.Routines.CountFor(m)));
    }
}
