using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>The gameplay scene as the game ships it (content/scenes/gameplay.json), played through its level rules.</summary>
public class GameplaySceneTests
{
    const float Frame = 1 / 60f;

    internal static (Runtime rt, Scene scene, List<LogEntry> log) Load(int levelno, int mode = 0)
    {
        LevelFixture.ResetStatics();
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        var src = SceneFileSource.Load(Path.Combine(AppContext.BaseDirectory, "content"),
            ComponentAssemblies.All, clips);
        var rt = new Runtime(src, ProgressStore.InMemory());
        rt.Store.SetInt(StoreKeys.levelno, levelno);
        rt.Store.SetInt(StoreKeys.Mode, mode);
        rt.Store.SetInt(StoreKeys.cash, 2500);
        var log = new List<LogEntry>();
        rt.Log.Written += log.Add;
        var scene = rt.LoadSceneNow(4);
        rt.RunFrame(Frame);
        return (rt, scene, log);
    }

    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);
    static string Text(Scene scene, string path) => At(scene, path).GetComponent<TextLabel>()!.Text;

    static List<SceneObject> Rings(Scene scene) => At(scene, "Rings").Children.ToList();

    [Fact]
    public void Level_1_opens_with_its_objective_ring_counter_cash_and_clock()
    {
        var (_, scene, log) = Load(1);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        Assert.Equal(5, LevelManager.TotalRings);
        Assert.True(At(scene, "Canvas/ObjectiveDialog").ActiveSelf);
        Assert.Equal("Pick 5 STAR RINGS to complete the level!", Text(scene, "Canvas/ObjectiveDialog/Sentence"));
        Assert.Equal("0 / 5", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
        Assert.Equal("2500", Text(scene, "Canvas/HUD/CashPanel/Cash"));
        Assert.Equal("00 : 59", Text(scene, "Canvas/HUD/TimerBack/Timer"));
        foreach (var d in new[] { "LevelCompleteDialog", "LevelFailedDialog", "CrashedDialog" })
            Assert.False(At(scene, "Canvas/" + d).ActiveSelf);
        Assert.False(At(scene, "VehicleManager/Bus/CrashEffect").ActiveSelf);
    }

    [Fact]
    public void The_sound_player_has_every_clip_of_the_bank()
    {
        var (_, scene, _) = Load(1);
        var sound = At(scene, "SoundManager").GetComponent<SoundManager>()!;
        Assert.Equal(new[] { "buttonclick", "horn", "hurrah", "signal", "crash", "bump" },
            new[] { sound.buttonclick, sound.HornSoundclip, sound.hurrahSound, sound.signalClip, sound.crashclip, sound.bumpclip }.Select(c => c?.Name));
        Assert.Equal(new[] { "radio1", "radio2", "radio3" }, sound.radiosounds.Select(c => c.Name));
        Assert.NotSame(sound.source1, sound.source2);
        Assert.True(sound.source2!.loop);   // a held horn goes on sounding
    }

    [Fact]
    public void Flying_the_aircraft_through_the_first_five_rings_completes_level_1()
    {
        var (rt, scene, log) = Load(1);
        var aircraft = At(scene, "VehicleManager/Bus");
        var rings = Rings(scene);
        for (int i = 0; i < 5; i++)
        {
            aircraft.Position = rings[i].Position;
            for (int f = 0; f < 3; f++) rt.RunFrame(Frame);
            Assert.False(rings[i].ActiveSelf);
            Assert.Equal($"{i + 1} / 5", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
        }
        Assert.True(At(scene, "Canvas/LevelCompleteDialog").ActiveSelf);
        Assert.Equal(0, rt.Clock.TimeScale);
        Assert.Equal(2, rt.Store.GetInt(StoreKeys.levelno));
        Assert.Equal(2, rt.Store.GetInt(StoreKeys.unlocklevelno));
        Assert.Equal(5, log.Count(e => e.Text.StartsWith("rings count : ")));
        Assert.Equal(5, rt.Audio.Played.Count(p => p.Clip == "signal"));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_objective_button_starts_the_clock_and_level_1_fails_1_2_s_after_running_out()
    {
        var (rt, scene, _) = Load(1);
        At(scene, "Canvas/ObjectiveDialog/Ok").GetComponent<Button>()!.Press();
        Assert.False(At(scene, "Canvas/ObjectiveDialog").ActiveSelf);
        Assert.False(Constants.starttime); // the clock waits for the choice of controls
        At(scene, "Canvas/Controls/ControlDialog/Panel/Buttons").GetComponent<Button>()!.Press();
        Assert.True(Constants.starttime);
        var controls = At(scene, "Canvas/Controls");
        int frames = 0;
        while (controls.ActiveSelf && frames < 60 * 60) { rt.RunFrame(Frame); frames++; }
        Assert.InRange(frames, 58 * 60, 58 * 60 + 2);
        Assert.Equal("00 : 00", Text(scene, "Canvas/HUD/TimerBack/Timer"));
        for (int i = 0; i < 71; i++) rt.RunFrame(Frame);
        Assert.False(At(scene, "Canvas/LevelFailedDialog").ActiveSelf);
        rt.RunFrame(Frame);
        Assert.True(At(scene, "Canvas/LevelFailedDialog").ActiveSelf);
        Assert.Equal(0, rt.Clock.TimeScale);
        Assert.Equal(1, rt.Store.GetInt(StoreKeys.levelno));
    }

    [Fact]
    public void There_are_rings_for_a_whole_free_flight_and_the_way_through_them_clears_every_building()
    {
        var (_, scene, _) = Load(1);
        var rings = Rings(scene);
        Assert.True(rings.Count >= 55);
        Assert.All(rings, r =>
        {
            Assert.Equal("ring", r.Tag);
            Assert.True(r.GetComponent<SphereCollider>()!.isTrigger);
            Assert.Equal(MeshShape.Torus, r.GetComponent<MeshRenderer>()!.shape);
            Assert.NotNull(r.GetComponent<starRotation>());
        });
        var boxes = new List<(Vector3 min, Vector3 max)>();
        foreach (var b in At(scene, "Buildings").Children)
        {
            Assert.Equal("building", b.Tag);
            Assert.NotNull(b.GetComponent<BoxCollider>());
        }
        // every solid part of a building, the towers' crowns included, crashes the bus and is kept clear of
        var colliders = new List<BoxCollider>();
        At(scene, "Buildings").GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            var b = c.Owner;
            Assert.Equal("building", b.Tag);
            Assert.False(c.isTrigger);
            var half = c.size * b.LossyScale / 2;
            boxes.Add((b.Position - half, b.Position + half));
        }
        Assert.NotEmpty(boxes);
        var way = new List<Vector3> { At(scene, "VehicleManager/Bus").Position };
        way.AddRange(rings.Select(r => r.Position));
        const float clearance = 8;   // the aircraft's half wingspan and some
        for (int i = 1; i < way.Count; i++)
            for (float t = 0; t <= 1; t += 0.01f)
            {
                var p = Vector3.Lerp(way[i - 1], way[i], t);
                Assert.DoesNotContain(boxes, bx =>
                    p.X > bx.min.X - clearance && p.X < bx.max.X + clearance &&
                    p.Y > bx.min.Y - clearance && p.Y < bx.max.Y + clearance &&
                    p.Z > bx.min.Z - clearance && p.Z < bx.max.Z + clearance);
            }
    }

    [Fact]
    public void Free_flight_shows_the_bare_count_and_no_objective()
    {
        var (rt, scene, _) = Load(3, mode: 1);
        Assert.False(At(scene, "Canvas/ObjectiveDialog").ActiveSelf);
        Assert.Equal("00", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
        At(scene, "VehicleManager/Bus").Position = Rings(scene)[0].Position;
        for (int f = 0; f < 3; f++) rt.RunFrame(Frame);
        Assert.Equal("1", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
    }
}
