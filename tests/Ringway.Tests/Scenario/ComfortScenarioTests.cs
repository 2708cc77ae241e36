using System.Text.Json;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Scenario;

/// <summary>
/// A scenario's "comfort" line on the game's own scenes: captions listed in the dumps, rings that stand still and the
/// play camera's field of view and distance, as a player's settings would set them; and one message for a wrong value.
/// </summary>
public class ComfortScenarioTests
{
    // level 1 in Career, its objective and the choice of controls closed; the bus stands at its start
    const string Level1 = """
        seed 1
        dt 0.02
        frames 1
        store levelno 1
        load 4
        frames 1
        click Canvas/ObjectiveDialog/Ok
        click Canvas/Controls/ControlDialog/Panel/Buttons

        """;

    static JsonElement[] Run(string text)
    {
        var r = ScenarioHarness.Run(text, new ScenarioOptions());
        Assert.True(r.Status == 0, $"status {r.Status}: {r.Err}\n{r.Out}");
        return r.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    static string[] Clips(JsonElement dump) => dump.GetProperty("sounds").EnumerateArray().Select(s => s.GetProperty("clip").GetString()!).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_captions_on_a_dump_lists_the_caption_of_a_ring_and_of_a_crash_and_with_them_off_none(bool on)
    {
        var dumps = Run(Level1 + $"""
            comfort captions {(on ? "true" : "false")}
            frames 2
            dump
            move VehicleManager/Bus at Rings/StarRing1
            frames 3
            dump
            move VehicleManager/Bus at Buildings/Depot2
            frames 10
            dump
            """);
        Assert.Equal(3, dumps.Length);
        // the sounds are the same either way; a ring plays the indicator's tick and the chime, and shows only "Ring"
        Assert.Equal(new[] { "signal", "chime" }, Clips(dumps[1]));
        Assert.Contains("crash", Clips(dumps[2]));
        string[][] expected = [[], ["Ring"], ["Crash!"]];
        for (int i = 0; i < dumps.Length; i++)
        {
            if (!on) { Assert.False(dumps[i].TryGetProperty("captions", out _), $"dump {i + 1} lists captions while they are off"); continue; }
            Assert.Equal(expected[i], dumps[i].GetProperty("captions").EnumerateArray().Select(c => c.GetString()!).ToArray());
        }
    }

    static float[] Numbers(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Theory]
    [InlineData(false, 60, 1)]
    [InlineData(true, 60, 1)]
    [InlineData(false, 90, 2)]
    [InlineData(true, 45, 0.5)]
    public void The_play_cameras_take_the_players_field_of_view_and_distance_and_reduced_motion_stills_the_rings(bool reduced, float fov, float chase)
    {
        var lines = Run(Level1 + $"""
            comfort reducedMotion {(reduced ? "true" : "false")} fieldOfView {fov} chaseDistance {chase}
            seconds 2
            get Rings/StarRing1
            get Rings/StarRing1/Star
            inspect Camera
            get "Main Camera"
            get VehicleManager/Bus
            """);
        // the ring turns 40 degrees a second and its star 3 a frame (101 frames of 0.02 s since the scene started),
        // on top of the ring's turn, unless the player has reduced motion: then both face as placed (the star turned 45
        // degrees)
        const int frames = 101;
        float ring = 40 * 0.02f * frames;
        Assert.Equal(reduced ? 0 : ring, Numbers(lines[0].GetProperty("rotation"))[2], 1);
        Assert.Equal(reduced ? 45 : (45 + 3 * frames + ring) % 360, Numbers(lines[1].GetProperty("rotation"))[2], 1);

        // both play cameras of the gameplay scene take the field of view
        var cameras = lines.Where(l => l.TryGetProperty("type", out var t) && t.GetString() == "Camera").ToArray();
        Assert.Equal(new[] { "Main Camera", "Chase Camera" }, cameras.Select(c => c.GetProperty("path").GetString()));
        Assert.All(cameras, c => Assert.Equal(fov, c.GetProperty("fields").GetProperty("fieldOfView").GetSingle(), 3));

        // the main camera rides 14 m behind the bus and 5 m over it, times the chase distance
        var camera = Numbers(lines[^2].GetProperty("position"));
        var bus = Numbers(lines[^1].GetProperty("position"));
        Assert.Equal(14 * chase, camera[2] - bus[2], 0.5);
        Assert.Equal(5 * chase, camera[1] - bus[1], 0.5);
    }

    [Fact]
    public void The_menu_camera_keeps_its_own_field_of_view()
    {
        var lines = Run("comfort fieldOfView 90\nframes 5\ninspect Camera\n");
        var camera = Assert.Single(lines);
        Assert.Equal(55, camera.GetProperty("fields").GetProperty("fieldOfView").GetSingle(), 3);
    }

    [Theory]
    [InlineData("comfort uiScale 5", "uiScale must be a number from 0.75 to 2, not \"5\"")]
    [InlineData("comfort fieldOfView wide", "fieldOfView must be a number from 45 to 100, not \"wide\"")]
    [InlineData("comfort captions yes", "captions must be true or false, not \"yes\"")]
    [InlineData("comfort captions true loudness 3", "\"loudness\" is not a comfort setting (uiScale, reducedMotion, captions, highContrast, fieldOfView, chaseDistance)")]
    [InlineData("comfort chaseDistance", "usage: comfort ")]
    public void A_wrong_comfort_value_stops_the_scenario_with_one_message_naming_the_file_line_and_setting(string line, string message)
    {
        var r = ScenarioHarness.Run("frames 1\n" + line + "\nframes 1\n", new ScenarioOptions());
        Assert.Equal(ScenarioRunner.CouldNotRun, r.Status);
        var err = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("test.scenario:2: ", err);
        Assert.Contains(message, err);
    }
}
