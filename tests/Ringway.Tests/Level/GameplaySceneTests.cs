/*
 * Plays the shipped gameplay scene without a window and checks its level rules from the outside.
 * Load builds a runtime over the content folder with an in-memory store, loads the scene and runs
 * one frame; a test then presses buttons, places the bus by setting its position, and steps fixed
 * frames. Results are read by object path from the scene, and from the store, the log and the list
 * of sounds played. Progress keys must be written before the scene loads, which is what Load's
 * store callback is for. Expected delays are counted in frames, so they depend on the fixed step.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Level;

/// <summary>The gameplay scene as the game ships it (content/scenes/gameplay.json), played through its level rules.</summary>
public class GameplaySceneTests
{
    /// <summary>
    /// Sixty steps make one second of game time; the frame counts in the tests below are worked out
    /// from this.
    /// </summary>
    const float Frame = 1 / 60f;

    /// <param name="store">Writes to the progress store before the scene loads (a returning player's keys, say).</param>
    internal static (Runtime rt, Scene scene, List<LogEntry> log) Load(int levelno, int mode = 0, Action<ProgressStore>? store = null)
    {
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        var src = SceneFileSource.Load(Path.Combine(AppContext.BaseDirectory, "content"),
            ComponentAssemblies.All, clips);
        var rt = new Runtime(src, ProgressStore.InMemory()).WithGameTexts();
        // These defaults go in first and the caller's callback last, so a test can override any of
        // them, and all are in place before the scene's scripts start.
        rt.Store.SetInt(StoreKeys.levelno, levelno);
        rt.Store.SetInt(StoreKeys.Mode, mode);
        rt.Store.SetInt(StoreKeys.cash, 2500);
        store?.Invoke(rt.Store);
        var log = new List<LogEntry>();
        // Subscribed before the scene loads, so that errors logged while loading reach the tests
        // that assert there are none.
        rt.Log.Written += log.Add;
        var scene = rt.LoadSceneNow(4);
        rt.RunFrame(Frame);
        return (rt, scene, log);
    }

    /// <summary>
    /// Finds inactive objects too, which the checks on closed dialogs rely on. A wrong path fails
    /// with the path in the message instead of a null reference later on.
    /// </summary>
    static SceneObject At(Scene scene, string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);
    static string Text(Scene scene, string path) => At(scene, path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The children's order is the order of the flight. A taken ring is only switched off, so the
    /// indexes in this list stay good while a test plays.
    /// </summary>
    static List<SceneObject> Rings(Scene scene) => At(scene, "Rings").Children.ToList();

    [Fact]
    public void Level_1_opens_with_its_objective_ring_counter_cash_and_clock()
    {
        var (_, scene, log) = Load(1);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        Assert.Equal(5, GameState.Of(scene.Runtime).TotalRings);
        Assert.True(At(scene, "Canvas/ObjectiveDialog").ActiveSelf);
        Assert.Equal("Pick 5 STAR RINGS to complete the level!", Text(scene, "Canvas/ObjectiveDialog/Sentence"));
        Assert.Equal("0 / 5", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
        Assert.Equal("2500", Text(scene, "Canvas/HUD/CashPanel/Cash"));
        // The clock already shows its first value here, though it does not run until the controls
        // are chosen.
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
        // The null-conditional name lets an unassigned clip show up as null in the compared list,
        // at its own place, instead of throwing.
        Assert.Equal(new[] { "buttonclick", "horn", "hurrah", "signal", "crash", "bump" },
            new[] { sound.buttonclick, sound.HornSoundclip, sound.hurrahSound, sound.signalClip, sound.crashclip, sound.bumpclip }.Select(c => c?.Name));
        Assert.Equal(new[] { "radio1", "radio2", "radio3" }, sound.radiosounds.Select(c => c.Name));
        // With one shared source, the loop set on source2 for the horn would also repeat whatever
        // source1 plays.
        Assert.NotSame(sound.source1, sound.source2);
        Assert.True(sound.source2!.loop);   // a held horn goes on sounding
    }

    [Fact]
    public void Flying_the_aircraft_through_the_first_five_rings_completes_level_1()
    {
        // No dialog is pressed first: rings count before the controls are chosen.
        var (rt, scene, log) = Load(1);
        var aircraft = At(scene, "VehicleManager/Bus");
        var rings = Rings(scene);
        for (int i = 0; i < 5; i++)
        {
            // The bus is put straight into the middle of the ring, and a few frames let the
            // contact be noticed and the counter redrawn. After the third ring, for instance, it
            // must read "3 / 5".
            aircraft.Position = rings[i].Position;
            for (int f = 0; f < 3; f++) rt.RunFrame(Frame);
            Assert.False(rings[i].ActiveSelf);
            Assert.Equal($"{i + 1} / 5", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
        }
        // The fifth ring reaches level 1's target, so the level ends by itself: the game freezes,
        // and level 2 is stored both as the next level and as the unlocked one.
        Assert.True(At(scene, "Canvas/LevelCompleteDialog").ActiveSelf);
        Assert.Equal(0, rt.Clock.TimeScale);
        Assert.Equal(2, rt.Store.GetInt(StoreKeys.levelno));
        Assert.Equal(2, rt.Store.GetInt(StoreKeys.unlocklevelno));
        // One log line and one signal sound per ring, so a ring counted again during its three
        // frames would show up here.
        Assert.Equal(5, log.Count(e => e.Text.StartsWith("rings count : ")));
        Assert.Equal(5, rt.Audio.Played.Count(p => p.Clip == "signal"));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_objective_button_starts_the_clock_and_level_1_fails_1_2_s_after_running_out()
    {
        // a player who has seen the controls hint: on a first flight the clock waits for it
        var (rt, scene, _) = Load(1, store: s => s.SetInt(StoreKeys.hintShown, 1));
        At(scene, "Canvas/ObjectiveDialog/Ok").GetComponent<Button>()!.Press();
        Assert.False(At(scene, "Canvas/ObjectiveDialog").ActiveSelf);
        Assert.False(GameState.Of(rt).starttime); // the clock waits for the choice of controls
        At(scene, "Canvas/Controls/ControlDialog/Panel/Buttons").GetComponent<Button>()!.Press();
        Assert.True(GameState.Of(rt).starttime);
        var controls = At(scene, "Canvas/Controls");
        int frames = 0;
        // The controls disappearing is the sign that time has run out. The cap of 3600 frames
        // keeps a clock that never starts from hanging the test.
        while (controls.ActiveSelf && frames < 60 * 60) { rt.RunFrame(Frame); frames++; }
        // 58 s at 60 frames a second is 3480 frames, with two to spare for the frames on which the
        // change is noticed.
        Assert.InRange(frames, 58 * 60, 58 * 60 + 2);
        Assert.Equal("00 : 00", Text(scene, "Canvas/HUD/TimerBack/Timer"));
        // 1.2 s is 72 frames: after 71 the failed dialog must still be closed, and the next frame
        // opens it.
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
        // Looks at the direct children only; the parts nested inside them are gathered further
        // down.
        foreach (var b in At(scene, "Buildings").Children)
        {
            Assert.Equal("building", b.Tag);
            Assert.NotNull(b.GetComponent<BoxCollider>());
        }
        // every solid part of a building, the towers' crowns included, crashes the bus and is kept clear of (the
        // boxes of the roofs that only the camera sees meet no layer of the bus's)
        var busLayer = At(scene, "VehicleManager/Bus").GetComponent<BoxCollider>()!.layer;
        var colliders = new List<BoxCollider>();
        At(scene, "Buildings").GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            // An empty list of layers means no restriction, so such a box counts as solid for the
            // bus.
            if (c.meets.Length > 0 && !c.meets.Contains(busLayer)) continue;
            var b = c.Owner;
            Assert.Equal("building", b.Tag);
            Assert.False(c.isTrigger);
            // Half the size in world units, taken along the world axes: a 10 m side at scale 1
            // reaches 5 m each way from the object's position.
            var half = c.size * b.LossyScale / 2;
            boxes.Add((b.Position - half, b.Position + half));
        }
        // With no boxes the clearance check below would pass without testing anything.
        Assert.NotEmpty(boxes);
        // The way starts where the bus stands and goes through the rings in order, so the leg to
        // the first ring is checked as well.
        var way = new List<Vector3> { At(scene, "VehicleManager/Bus").Position };
        way.AddRange(rings.Select(r => r.Position));
        const float clearance = 8;   // the aircraft's half wingspan and some
        // Each leg is sampled in steps of a hundredth of its length; on a 50 m leg that is a point
        // every half metre.
        for (int i = 1; i < way.Count; i++)
            for (float t = 0; t <= 1; t += 0.01f)
            {
                var p = Vector3.Lerp(way[i - 1], way[i], t);
                // Each box is grown by the clearance on all sides, and a point fails only when it
                // lies inside on all three axes. Passing 8 m or more above a roof is therefore
                // fine, even directly over the building.
                Assert.DoesNotContain(boxes, bx =>
                    p.X > bx.min.X - clearance && p.X < bx.max.X + clearance &&
                    p.Y > bx.min.Y - clearance && p.Y < bx.max.Y + clearance &&
                    p.Z > bx.min.Z - clearance && p.Z < bx.max.Z + clearance);
            }
    }

    [Fact]
    public void Free_flight_shows_the_bare_count_and_no_objective()
    {
        // Mode 1 is Free. The stored level 3 must not matter: the counter shows "0" with no target
        // after it.
        var (rt, scene, _) = Load(3, mode: 1);
        Assert.False(At(scene, "Canvas/ObjectiveDialog").ActiveSelf);
        Assert.Equal("0", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
        At(scene, "VehicleManager/Bus").Position = Rings(scene)[0].Position;
        for (int f = 0; f < 3; f++) rt.RunFrame(Frame);
        Assert.Equal("1", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
    }
    /// <summary>
    /// Ok comes before Buttons because the controls are chosen only once the objective is closed.
    /// The callers leave hintShown unset, so the level clock may still wait for the hint; neither
    /// of them reads it.
    /// </summary>
    static void StartLevel(Scene scene)
    {
        At(scene, "Canvas/ObjectiveDialog/Ok").GetComponent<Button>()!.Press();
        At(scene, "Canvas/Controls/ControlDialog/Panel/Buttons").GetComponent<Button>()!.Press();
    }

    /// <summary>Only the bus's body takes a ring: standing 30 m short of level 1's first ring, whichever way it
    /// faces (its traffic zone reaching 24 m ahead and the ring's volume 8.5 m round it), it takes nothing;
    /// flown through, the ring counts once.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void A_ring_counts_only_when_the_bus_flies_through_it_never_from_30_m_short(float facing)
    {
        var (rt, scene, log) = Load(1);
        StartLevel(scene);
        var bus = At(scene, "VehicleManager/Bus");
        var ring = Rings(scene)[0];
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 180);
        // The bus's nose points along negative Z when it is not turned. A facing of 90 turns that
        // to negative X, so the bus then stands 30 m from the ring on the positive X side.
        var nose = Vector3.Transform(-Vector3.UnitZ, turn);
        bus.Rotation = turn;
        bus.Position = ring.Position - nose * 30;      // facing the ring, 30 m short of its middle
        // Half a second, so that a contact reported late would still be caught.
        for (int f = 0; f < 30; f++) rt.RunFrame(Frame);
        Assert.True(ring.ActiveSelf);
        Assert.Equal("0 / 5", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));

        bus.Position = ring.Position;
        for (int f = 0; f < 3; f++) rt.RunFrame(Frame);
        Assert.False(ring.ActiveSelf);
        Assert.Equal("1 / 5", Text(scene, "Canvas/HUD/RingPanel/RingCounter"));
        // The bus stays inside the ring for three frames, yet only one count may be logged.
        Assert.Equal(1, log.Count(e => e.Text.StartsWith("rings count : ")));
    }

    [Fact]
    public void A_tower_flown_into_plays_the_crash_and_fails_level_1_2_3_s_later_with_no_crashed_dialog()
    {
        var (rt, scene, log) = Load(1);
        StartLevel(scene);
        var bus = At(scene, "VehicleManager/Bus");
        var tower = scene.Find("Tower1")!;
        // 20 m up, heading west at 30 m/s with full throttle, 40 m short of the tower's face
        bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The tower's face is 8 m from its middle, so the bus starts 48 m out along X.
        bus.Position = new Vector3(tower.Position.X + 8 + 40, 20, tower.Position.Z);
        // World velocity, which has to agree with the rotation set above: a quarter turn points
        // the nose along negative X.
        bus.GetComponent<RigidBody>()!.Velocity = new Vector3(-30, 0, 0);
        At(scene, "Canvas/Controls/Throttle").GetComponent<Slider>()!.Value = 1;
        var effect = At(scene, "VehicleManager/Bus/CrashEffect");
        int frames = 0;
        // 40 m at 30 m/s takes under a second and a half, so the 5 s cap is only reached if the
        // bus misses the tower.
        while (!effect.ActiveSelf && frames < 5 * 60) { rt.RunFrame(Frame); frames++; }
        Assert.True(effect.ActiveSelf, "no crash in 5 s");
        // Being in flight is what makes the flight rules answer the hit and not the parking
        // detector, which would open the crashed dialog.
        Assert.True(AirCraftWorking.IsFlying(bus));
        // The hit tower loses its building tag, and the crash sound is counted to show that the
        // hit was answered once.
        Assert.Equal(SceneObject.Untagged, tower.Tag);
        Assert.Equal(1, rt.Audio.Played.Count(p => p.Clip == "crash"));
        Assert.False(At(scene, "Canvas/CrashedDialog").ActiveSelf);
        Assert.Equal(1f, rt.Clock.TimeScale);              // play goes on meanwhile
        // 2.3 s is 138 frames: after 137 the level must not have failed yet, and two more leave
        // one frame of slack.
        for (int f = 0; f < 137; f++) rt.RunFrame(Frame);
        Assert.False(At(scene, "Canvas/LevelFailedDialog").ActiveSelf);
        for (int f = 0; f < 2; f++) rt.RunFrame(Frame);
        Assert.True(At(scene, "Canvas/LevelFailedDialog").ActiveSelf);
        Assert.False(At(scene, "Canvas/CrashedDialog").ActiveSelf);
        Assert.Equal(0f, rt.Clock.TimeScale);
        Assert.Equal(1, log.Count(e => e.Text == "level Fail"));
    }
}
