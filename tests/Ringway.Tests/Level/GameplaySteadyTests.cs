using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>The shipped gameplay scene in its steady state: a level under way, the clock running, the traffic
/// on its loops, the lamps cycling and the bay markers blinking.</summary>
public class GameplaySteadyTests
{
    const float Frame = 1 / 60f;

    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);

    /// <summary>Level 3 with the objective accepted and button steering chosen, warmed up for at least 30 s and
    /// until every intersection has begun its second cycle (its first post green again), so that whatever
    /// is set up once has been.</summary>
    internal static (Runtime rt, Scene scene, List<LogEntry> log) UnderWay()
    {
        var (rt, scene, log) = GameplaySceneTests.Load(3);
        At(scene, "Canvas/ObjectiveDialog/Ok").GetComponent<Button>()!.Press();
        At(scene, "Canvas/Controls/ControlDialog/Panel/Buttons").GetComponent<Button>()!.Press();
        Assert.True(GameState.Of(rt).starttime);

        var firstGreens = scene.AllObjects()
            .SelectMany(o => o.Components.OfType<ChowkSignalManager>())
            .Select(c => c.Owner.GetChild(0).GetChild(2))
            .ToList();
        var greens = new int[firstGreens.Count];
        var was = new bool[firstGreens.Count];
        int frames = 0;
        while (frames < 30 * 60 || greens.Any(n => n < 2))
        {
            rt.RunFrame(Frame);
            frames++;
            for (int i = 0; i < firstGreens.Count; i++)
            {
                if (firstGreens[i].ActiveSelf && !was[i]) greens[i]++;
                was[i] = firstGreens[i].ActiveSelf;
            }
            if (frames > 90 * 60) throw new Xunit.Sdk.XunitException($"after 90 s some intersection has not begun its second cycle: {string.Join(", ", greens)} greens");
        }
        return (rt, scene, log);
    }

    [Fact]
    public void A_level_under_way_with_the_traffic_driving_and_the_lamps_cycling_allocates_nothing()
    {
        var (rt, scene, log) = UnderWay();
        var traffic = scene.AllObjects().Where(o => o.Tag == "trafic" && o.ActiveInHierarchy).ToList();
        var startedAt = traffic.Select(o => o.Position).ToArray();

        var (first, steady) = SteadyAllocation.Measure(() => { for (int i = 0; i < 300; i++) rt.RunFrame(Frame); });

        Assert.True(steady == 0, $"the level's frames allocate: {first} B in 300 frames, then {steady} B in the next 300");
        Assert.Equal(1, rt.Clock.TimeScale);   // still playing: no dialog froze the game
        Assert.True(At(scene, "Canvas/Controls").ActiveSelf);
        Assert.Contains(Enumerable.Range(0, traffic.Count), i => Vector3.Distance(traffic[i].Position, startedAt[i]) > 1);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }
}
