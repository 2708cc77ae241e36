/*
 * Loads the repository's scene files with the game's own components and sounds, then checks their
 * order, their contents and that they run. Most tests take a source from LoadGame and give it to a
 * new Runtime with in-memory progress, so nothing carries over between them. The boot test goes
 * through GameBoot instead and uses a data folder of its own. Scenes are loaded by index, so the
 * build order checked first underlies the others: 0 is the main menu and 4 is gameplay.
 */
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Scenes;

/// <summary>The scene files the game ships with, in the repository's content folder.</summary>
public class ContentScenesTests
{
    internal static SceneFileSource LoadGame()
    {
        // The sounds go into the library before the source is loaded with it, so the clips are
        // already there while the scene files are read.
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        return SceneFileSource.Load(TestPaths.RepoContent(), ComponentAssemblies.All, clips);
    }

    [Fact]
    public void Build_order_lists_the_five_screens()
    {
        var src = LoadGame();
        Assert.Equal(new[] { "mainmenu", "modeselection", "levelselection", "shop", "gameplay" },
            Enumerable.Range(0, src.SceneCount).Select(src.NameOf));
    }

    [Fact]
    public void The_gameplay_scene_put_together_from_its_files_holds_its_objects_in_order()
    {
        var scene = new Runtime(LoadGame(), ProgressStore.InMemory()).LoadSceneNow(4);
        var all = new List<string>();
        // Lists an object before its children, in child order, so the first entry is the first
        // root and the last is the end of the last root's deepest final branch.
        void Walk(SceneObject o) { all.Add(o.Path); foreach (var c in o.Children) Walk(c); }
        foreach (var r in scene.Roots) Walk(r);

        Assert.Equal(new[]
        {
            "AdsManager", "Constants", "LevelManager", "GameComplete", "LevelTimer", "LevelTally", "SoundManager", "Ground", "City",
            "ParkingBays", "Traffic", "GameControl", "VehicleManager", "Main Camera", "Chase Camera", "Cameras", "Ghost", "Rings", "Buildings", "Canvas",
        }, scene.Roots.Select(r => r.Name));
        Assert.Equal(new[] { "Roads", "Intersections", "Blocks", "Grounds", "Trees", "Lamps", "Shelters", "Furniture" }, scene.FindPath("City")!.Children.Select(c => c.Name));
        Assert.Equal(new[] { "MainRoad", "StreetA", "StreetB", "StreetC", "WestRoad", "EastRoad" }, scene.FindPath("City/Roads")!.Children.Select(c => c.Name));
        // the shop's five vehicles, in its order, the bus first
        Assert.Equal(new[] { "Bus", "Saloon", "Taxi", "Van", "Coach" }, scene.FindPath("VehicleManager")!.Children.Select(c => c.Name));
        // The count covers the whole hierarchy, so adding or removing a single object in the
        // gameplay files means changing 3496 here.
        Assert.Equal((3496, "AdsManager", "Canvas/CrashedDialog/GiveUp/Label"), (all.Count, all[0], all[^1]));
    }

    [Fact]
    public void Every_scene_populates_and_starts()
    {
        var src = LoadGame();
        // One runtime goes through all the scenes in turn, so each load also has to cope with the
        // scene left before it. The log is shared as well: an error still among its recent entries
        // fails the check for a later scene.
        var rt = new Runtime(src, ProgressStore.InMemory());
        for (int i = 0; i < src.SceneCount; i++)
        {
            var scene = rt.LoadSceneNow(i);
            Assert.NotEmpty(scene.Roots);
            rt.RunFrame(1 / 60f);
            Assert.DoesNotContain(Enumerable.Range(0, rt.Log.RecentCount).Select(rt.Log.Recent), e => e.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void The_game_boots_on_the_content_copied_beside_it()
    {
        // A fresh name for each run keeps the boot away from the player's progress and from other
        // runs.
        var data = Path.Combine(Path.GetTempPath(), "ringway-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = Ringway.GameBoot.Create(new Ringway.BootOptions { DataDir = data });
            Assert.Equal(5, rt.Scenes.SceneCount);
            Assert.Equal("mainmenu", rt.LoadSceneNow(0).Name);
        }
        finally
        {
            // Deleting a folder that does not exist throws, which would hide the real failure if
            // the boot stopped before creating it.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Main_menu_has_the_title_and_a_play_button_that_opens_mode_selection()
    {
        var rt = new Runtime(LoadGame(), ProgressStore.InMemory());
        var scene = rt.LoadSceneNow(0);
        Assert.Equal("RINGWAY", scene.FindPath("Canvas/Menu/Title")!.GetComponent<TextLabel>()!.text);
        var play = scene.FindPath("Canvas/Menu/Play")!;
        Assert.Equal("PLAY", play.FindChild("Label")!.GetComponent<TextLabel>()!.text);
        play.GetComponent<Button>()!.Press();
        // The scene index is read after a frame has run, leaving the runtime a frame to carry out
        // the change the press asked for. Index 1 is modeselection in the build order.
        rt.RunFrame(1 / 60f);
        Assert.Equal(1, rt.SceneIndex);
    }

    [Fact]
    public void Gameplay_has_ground_camera_buildings_and_rings()
    {
        var rt = new Runtime(LoadGame(), ProgressStore.InMemory());
        var scene = rt.LoadSceneNow(4);
        var ground = scene.Find("Ground")!;
        Assert.NotNull(ground.GetComponent<MeshRenderer>());
        Assert.NotNull(ground.GetComponent<BoxCollider>());
        Assert.NotNull(scene.Find("Main Camera")!.GetComponent<Camera>());
        // FindWithTag hands back a single object, so this vouches for the shape of one ring and
        // not of them all; the building check below is limited in the same way.
        Assert.Equal(MeshShape.Torus, scene.FindWithTag("ring")!.GetComponent<MeshRenderer>()!.shape);
        Assert.NotNull(scene.FindWithTag("building")!.GetComponent<BoxCollider>());
    }
}
