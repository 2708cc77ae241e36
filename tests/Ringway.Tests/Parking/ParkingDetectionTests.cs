/*
 * Drives the fixture's bus into bays, a kerb and a building, and checks frame by frame what the
 * parking detector does to the bar, the success flag, the controls and the scene. Most tests place
 * the bus with ParkIn, wait in RunUntilBarStarts and then count frames: that wait already includes
 * the first step, so 19 more frames fill the bar and one more brings the success. The contact
 * tests roll the bus into a solid object, then hand the detector the same contact again through
 * OnContact to show that it no longer counts.
 */
using System.Numerics;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Parking;

public class ParkingDetectionTests
{
    /// <summary>The bar's value after each of its frames: 0.05 added in 32-bit floats, the widget clamping at 1.</summary>
    static float[] BarSteps()
    {
        // Index i holds the value after i + 1 steps, so BarSteps()[11] is the twelfth, about 0.6.
        // The sums are accumulated rather than multiplied out because the tests compare them with
        // the bar for exact equality.
        var steps = new float[20];
        float fill = 0;
        for (int i = 0; i < 20; i++) steps[i] = fill = Math.Clamp(fill + 0.05f, 0f, 1f);
        return steps;
    }

    [Fact]
    public void All_four_corners_fill_the_bar_a_step_a_frame_and_the_parking_succeeds_in_its_21st_frame()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        var bay = f.AddBay(Vector3.Zero);
        // With the bus 100 units from the bay the bar must stay empty, so the later start is due
        // to the parking.
        f.RunFrames(3);
        Assert.Equal(0, f.BarImage.fillAmount);
        f.ParkIn(bay);
        f.RunUntilBarStarts();
        // The frame that started the bar has already added 0.05, so this is step 1 and the loop
        // gathers steps 2 to 20.
        var seen = new List<float> { f.BarImage.fillAmount };
        for (int i = 1; i < 20; i++)
        {
            f.RunFrames(1);
            seen.Add(f.BarImage.fillAmount);
            // Holds on the last pass too, when the bar is already full: success comes a frame
            // after that.
            Assert.False(f.State.parksucces);
        }
        Assert.Equal(BarSteps(), seen);
        Assert.Equal(1f, seen[^1]);                       // exactly full after twenty steps
        Assert.True(f.Controls.ActiveSelf);
        Assert.Equal(0, f.L.Count(f.CamWarning));

        f.RunFrames(1);                                   // the 21st frame: all of it at once
        Assert.True(f.State.parksucces);
        Assert.Equal(0, f.BarImage.fillAmount);
        Assert.Equal(1, f.L.Count(f.CamWarning));         // the camera controller was handed this bus
        Assert.False(f.Controls.ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.False(bay.Root.GetChild(0).ActiveSelf);    // the corners
        Assert.False(bay.Root.GetChild(1).ActiveSelf);    // the marker
        Assert.True(bay.Root.GetChild(3).ActiveSelf);
        Assert.Equal("100", bay.Started);                 // passenger 0 sets off in this frame
    }

    [Theory]
    [InlineData("123")]
    [InlineData("234")]
    [InlineData("134")]
    [InlineData("14")]
    [InlineData("")]
    public void Fewer_than_four_corners_never_start_the_bar(string corners)
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        var bay = f.AddBay(Vector3.Zero, corners);
        f.ParkIn(bay);
        // Checked after each frame, so a bar that started and emptied again would be caught as
        // well.
        for (int i = 0; i < 60; i++)
        {
            f.RunFrames(1);
            Assert.Equal(0, f.BarImage.fillAmount);
        }
        Assert.False(f.State.parksucces);
        Assert.True(f.Controls.ActiveSelf);
        Assert.Equal("000", bay.Started);
    }

    [Fact]
    public void A_corner_left_at_0_6_empties_the_bar_and_a_return_fills_it_from_0()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        var bay = f.AddBay(Vector3.Zero);
        f.ParkIn(bay);
        f.RunUntilBarStarts();
        // One step from the start plus these eleven makes twelve, 12 × 0.05 = 0.6.
        f.RunFrames(11);
        Assert.Equal(BarSteps()[11], f.BarImage.fillAmount);   // 0.6 as the floats add up
        Assert.Equal(0.6f, f.BarImage.fillAmount, 1e-5f);

        var corner = bay.Corners[2];
        var home = corner.Position;
        // From 4.5 behind the bay's centre to 34.5, while the bus reaches only 5.6 behind it.
        corner.Position = home + new Vector3(0, 0, 30);        // the bus no longer covers corner 3
        f.RunFrames(3);
        Assert.Equal(0, f.BarImage.fillAmount);
        for (int i = 0; i < 60; i++)
        {
            f.RunFrames(1);
            Assert.Equal(0, f.BarImage.fillAmount);
        }

        corner.Position = home;
        f.RunUntilBarStarts();
        // A single step, not 0.65: the earlier progress is lost.
        Assert.Equal(0.05f, f.BarImage.fillAmount);
        f.RunFrames(19);
        Assert.False(f.State.parksucces);
        f.RunFrames(1);
        Assert.True(f.State.parksucces);
    }

    [Fact]
    public void Touching_a_parking_part_starts_the_bar_without_corners_and_only_once()
    {
        // The nose is 5.6 ahead of the bus's centre, at z = -2.6, and the kerb's near face is at
        // -7.5. The gap of 4.9 at 4 units a second takes a little over 1.2 s, within the 120
        // frames allowed below.
        var f = new ParkingFixture(new Vector3(0, 0, 3));
        var bay = f.AddBay(Vector3.Zero, corners: "", kerb: true);
        var kerb = bay.Kerb!;
        f.Body.Velocity = new Vector3(0, 0, -4);               // rolls into the kerb
        int frames = 0;
        while (f.BarImage.fillAmount == 0 && frames++ < 120) f.RunFrames(1);
        Assert.Equal(0.05f, f.BarImage.fillAmount);
        // The lost tag is what makes the second touch below count for nothing.
        Assert.Equal(SceneObject.Untagged, kerb.Tag);
        f.RunFrames(20);
        Assert.True(f.State.parksucces);
        Assert.Equal("100", bay.Started);                      // the bay is the kerb's parent
        Assert.False(bay.Root.GetChild(0).ActiveSelf);

        // touched again while the bar is empty: it is only a kerb now
        f.Parking.OnContact(new Contact(kerb.GetComponent<Collider>()!, kerb, kerb, Vector3.Zero, Vector3.UnitZ));
        f.RunFrames(5);
        Assert.Equal(0, f.BarImage.fillAmount);
    }

    [Fact]
    public void The_bar_fills_a_step_a_frame_also_while_the_game_is_frozen()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 100));
        var bay = f.AddBay(Vector3.Zero);
        f.ParkIn(bay);
        f.RunUntilBarStarts();
        // Frozen only after the first step, so the remaining 19 steps, the success and the first
        // passenger's start all happen at time scale 0.
        f.Rt.Clock.TimeScale = 0;
        f.RunFrames(19);
        Assert.Equal(1f, f.BarImage.fillAmount);
        f.RunFrames(1);
        Assert.True(f.State.parksucces);
        Assert.Equal("100", bay.Started);
    }

    [Fact]
    public void The_creation_step_clears_a_boarding_left_over_from_an_earlier_scene()
    {
        // The constructor also runs one frame, so the creation step is over before the first
        // assertion.
        var f = new ParkingFixture(new Vector3(0, 0, 100));  // the fixture sets the flag before creation
        Assert.False(f.State.parksucces);
        Assert.True(f.Controls.ActiveSelf);
        Assert.False(f.Body.IsKinematic);
    }

    [Fact]
    public void A_building_touched_is_a_crash_once()
    {
        var f = new ParkingFixture(new Vector3(0, 0, 10));
        var building = f.L.Building();
        building.Position = new Vector3(0, 5, -10);
        f.Body.Velocity = new Vector3(0, 0, -10);
        // The cap keeps a missed collision from looping for ever; the assertion after the loop
        // then fails.
        int frames = 0;
        while (!f.L.CrashDialog.ActiveSelf && frames++ < 120) f.RunFrames(1);
        Assert.True(f.L.CrashDialog.ActiveSelf);
        Assert.Equal(0f, f.Rt.Clock.TimeScale);
        Assert.False(f.HeliSound.ActiveSelf);
        Assert.Equal(SceneObject.Untagged, building.Tag);
        Assert.Equal(new[] { "crash" }, f.L.SoundsPlayed);
        Assert.False(f.L.FailDialog.ActiveSelf);             // the level is not over: the player may continue

        // continued after a video, and the same building touched again
        f.Rt.Clock.TimeScale = 1;
        // The dialog and engine sound are put back by hand so that a second crash would show in
        // both.
        f.L.CrashDialog.SetActive(false);
        f.HeliSound.SetActive(true);
        f.Parking.OnContact(new Contact(building.GetComponent<Collider>()!, building, building, Vector3.Zero, Vector3.UnitZ));
        Assert.False(f.L.CrashDialog.ActiveSelf);
        Assert.True(f.HeliSound.ActiveSelf);
        // Still the one "crash" from the first touch.
        Assert.Single(f.L.SoundsPlayed);
    }
}
