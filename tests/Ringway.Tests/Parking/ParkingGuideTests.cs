using System.Numerics;
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Parking;

/// <summary>
/// The parking guide against the parking fixture's bays (corner volumes 0.5 m across at ±0.8 m and ±4.5 m,
/// so a bus 2.5 m by 11.2 m has them all in within about 0.7 m across and 1.35 m along): the figures it
/// shows for a pose of the bus, and its green, which is the parking detector's own four-corner test.
/// </summary>
public class ParkingGuideTests
{
    sealed class Guided
    {
        public readonly ParkingFixture F;
        public readonly Bay Bay;
        public readonly SceneObject Group, Outline, Far, In, Readout;
        public readonly ParkingGuide Guide;
        public readonly TextLabel Title, Along, Across, Angle;

        /// <param name="bayAt">The bay's mark.</param>
        /// <param name="bayYaw">The bay's heading: degrees about +Y (its -Z turned to the left).</param>
        public Guided(Vector3 bayAt, float bayYaw = 0, string? warning = null)
        {
            F = new ParkingFixture(new Vector3(0, 0, 300));
            Group = F.Scene.AddRoot(new SceneObject("ParkingBays"));
            Bay = F.AddBay(bayAt);
            Bay.Root.EulerAngles = new Vector3(0, bayYaw, 0);
            Bay.Root.SetParent(Group);
            Outline = Bay.Root.Add(new SceneObject("Guide"));
            Far = Outline.Add(new SceneObject("Far"));
            In = Outline.Add(new SceneObject("In"));
            In.SetActive(false);
            if (warning is not null) Group.Add(new SceneObject(warning));   // no outline, no corners

            var root = F.Scene.AddRoot(new SceneObject("ParkingGuide"));
            Readout = root.Add(new SceneObject("Readout"));
            TextLabel Label(string name) => Readout.Add(new SceneObject(name)).AddComponent(new TextLabel());
            (Title, Along, Across, Angle) = (Label("Title"), Label("Along"), Label("Across"), Label("Angle"));
            Guide = root.AddComponent(new ParkingGuide
            {
                bays = Group, player = F.Bus, readout = Readout, title = Title, alongText = Along, acrossText = Across, angleText = Angle,
            });
            F.RunFrames(1);
        }

        /// <summary>Puts the bus at rest in a pose against the bay: metres ahead of the mark along the bay, to its
        /// right, and its nose turned right by the degrees given; then lets the physics see it.</summary>
        public void Pose(float along, float across, float angle, float height = 0)
        {
            var root = Bay.Root;
            F.Bus.Position = root.Position + root.Forward * along + root.Right * across + new Vector3(0, height, 0);
            F.Bus.EulerAngles = new Vector3(0, root.EulerAngles.Y - angle, 0);
            F.Body.Velocity = Vector3.Zero;
            F.RunFrames(2);
        }
    }

    /// <summary>Poses of the bus against a bay, the bay's heading, and whether the bus has all four corners in.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(1.1f, 0f, 0f, 0f, true)]          // ahead of the mark, still in
    [InlineData(-1.1f, 0.5f, 0f, 0f, true)]
    [InlineData(0f, -0.3f, 4f, 0f, true)]
    [InlineData(0f, -0.55f, 0f, 0f, true)]
    [InlineData(0f, 0f, -6f, 0f, true)]
    [InlineData(1.6f, 0f, 0f, 0f, false)]         // the rear corners are out behind it
    [InlineData(-1.6f, 0f, 0f, 0f, false)]        // short: the front corners are out ahead
    [InlineData(0f, 0.85f, 0f, 0f, false)]        // too far to the kerb side: the left corners are out
    [InlineData(0f, -0.85f, 0f, 0f, false)]
    [InlineData(0f, 0f, 20f, 0f, false)]          // crooked: the middle is on the mark but two corners are out
    [InlineData(0f, -0.55f, 4f, 0f, false)]       // a little off and a little crooked, each fine alone: a rear corner is out
    [InlineData(-12f, -3.5f, 0f, 0f, false)]      // in the lane, coming up to it
    [InlineData(0.4f, 0.3f, 3f, 90f, true)]       // a bay turned a quarter to the left, and the bus with it
    [InlineData(-7f, 1.5f, -30f, 270f, false)]
    [InlineData(0.6f, -0.2f, -2f, 180f, true)]
    public void The_guide_shows_how_the_bus_stands_against_the_bay_and_turns_green_exactly_when_the_four_corners_are_in(
        float along, float across, float angle, float bayYaw, bool cornersIn)
    {
        var g = new Guided(new Vector3(20, 0, -40), bayYaw);
        g.Pose(along, across, angle);

        Assert.Same(g.Bay.Root, g.Guide.Bay);
        Assert.Equal(along, g.Guide.Along, 3);
        Assert.Equal(across, g.Guide.Across, 3);
        Assert.Equal(angle, g.Guide.Angle, 2);
        Assert.Equal(MathF.Sqrt(along * along + across * across), g.Guide.Distance, 3);
        Assert.Equal(cornersIn, g.F.Parking.CornersIn);            // the pose is what the table says
        Assert.Equal(cornersIn, g.Guide.Inside);
        Assert.Equal(cornersIn, g.F.BarImage.fillAmount > 0);      // and the detector's own test agrees
        Assert.True(g.Outline.ActiveSelf);
        Assert.True(g.Readout.ActiveSelf);
        Assert.Equal(!cornersIn, g.Far.ActiveSelf);
        Assert.Equal(cornersIn, g.In.ActiveSelf);
        Assert.Equal(cornersIn ? "IN THE BAY" : "BAY", g.Title.Text);
        var colour = cornersIn ? g.Guide.inColor : g.Guide.farColor;
        Assert.All(new[] { g.Title, g.Along, g.Across, g.Angle }, l => Assert.Equal(colour, l.color));
    }

    [Theory]
    [InlineData(-3.24f, 0.44f, -6.4f, "3.2 m to go", "0.4 m right", "nose 6° left")]
    [InlineData(1.05f, -0.26f, 2.6f, "1.1 m past", "0.3 m left", "nose 3° right")]
    [InlineData(0.04f, -0.04f, 0.4f, "on the mark", "centred", "straight")]
    [InlineData(-18f, -17f, 135f, "18.0 m to go", "17.0 m left", "nose 135° right")]
    public void The_readout_says_the_figures_in_words(float along, float across, float angle, string alongText, string acrossText, string angleText)
    {
        var g = new Guided(new Vector3(0, 0, -40), 90);
        g.Pose(along, across, angle);
        Assert.Equal((alongText, acrossText, angleText), (g.Along.Text, g.Across.Text, g.Angle.Text));
    }

    [Fact]
    public void The_guide_shows_within_25_m_of_a_bay_on_its_road_and_not_for_a_bay_whose_passengers_have_boarded()
    {
        var g = new Guided(new Vector3(0, 0, -40));
        Assert.False(g.Outline.ActiveSelf);      // the bus starts far away
        Assert.False(g.Readout.ActiveSelf);
        Assert.Null(g.Guide.Bay);

        g.Pose(-20f, -15.5f, 0);                 // 25.3 m off
        Assert.Null(g.Guide.Bay);
        Assert.False(g.Outline.ActiveSelf);
        g.Pose(-20f, -14.9f, 0);                 // 24.9 m
        Assert.Same(g.Bay.Root, g.Guide.Bay);
        Assert.True(g.Outline.ActiveSelf && g.Readout.ActiveSelf);

        g.Pose(0, 0, 0, height: 12);             // flying over it
        Assert.Null(g.Guide.Bay);
        Assert.False(g.Outline.ActiveSelf || g.Readout.ActiveSelf);
        Assert.False(g.Guide.Inside);

        g.Pose(0, 0, 0);
        Assert.True(g.Guide.Inside);
        g.F.RunFrames(21);                       // parked: the passengers board, the bay's corners go dark
        Assert.True(g.F.State.parksucces);
        Assert.False(g.Bay.Root.GetChild(0).ActiveSelf);
        Assert.Null(g.Guide.Bay);
        Assert.False(g.Outline.ActiveSelf || g.Readout.ActiveSelf);
        Assert.False(g.Guide.Inside);
    }

    [Fact]
    public void A_bay_without_an_outline_is_named_in_a_warning_and_the_others_are_guided_still()
    {
        var g = new Guided(new Vector3(0, 0, -40), warning: "Lamp");
        Assert.Equal(1, g.F.L.Count("ParkingGuide on 'ParkingGuide': bay 'ParkingBays/Lamp' has no \"Guide\" child; it is not guided to"));
        g.Pose(-5, 0, 0);
        Assert.Same(g.Bay.Root, g.Guide.Bay);
    }

    /// <summary>Driving about near a bay, in and out of its corners, the guide's figures, texts and outline change
    /// every frame and make nothing new.</summary>
    [Fact]
    public void Guiding_allocates_nothing_from_frame_to_frame()
    {
        var g = new Guided(new Vector3(0, 0, -40));
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bool inBay = i / 10 % 2 == 1;                  // ten frames in, ten out: the bar starts and empties again
                g.Pose(inBay ? 0.5f : -12f + i * 0.037f, inBay ? 0 : 0.9f + i * 0.01f, i % 50 - 25f);
            }
        }
        Drive(200);                                            // every text once, every path once
        Assert.False(g.F.State.parksucces);
        long Window()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Drive(200);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // under full load a window can see a one-off (the runtime's own); frames that allocate do so in every window
        long first = Window(), steady = first == 0 ? 0 : Window();
        Assert.True(steady == 0, $"guiding allocates: {first} B in 200 frames, then {steady} B in the next 200");
        Assert.False(g.F.State.parksucces);
    }

    /// <summary>In the shipped town: each bay's outline is the footprint of the bus's body where it parks, and the
    /// guide on the HUD turns it green as the bus stands in Bay1 with all four of the bay's own corners in.</summary>
    [Fact]
    public void In_the_game_each_bays_outline_is_the_bus_footprint_and_goes_green_with_the_bus_in_the_bay()
    {
        var (rt, scene, log) = Ringway.Tests.Level.GameplaySceneTests.Load(1);
        SceneObject At(string path) => scene.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no object at " + path);
        var bus = At("VehicleManager/Bus");
        var body = bus.GetComponent<BoxCollider>()!;
        var guide = At("Canvas/HUD/ParkingGuide").GetComponent<ParkingGuide>()!;
        var bays = At("ParkingBays").Children.ToList();
        Assert.Equal(4, bays.Count);
        foreach (var b in bays)
        {
            var far = At(b.Path + "/Guide/Far");
            float Edge(string side, Func<Vector3, float> axis) => MathF.Abs(axis(far.FindChild(side)!.LocalPosition));
            Assert.Equal(body.size.X / 2, Edge("Left", p => p.X), 3);
            Assert.Equal(body.size.X / 2, Edge("Right", p => p.X), 3);
            Assert.Equal(body.size.Z / 2, Edge("Front", p => p.Z), 3);
            Assert.Equal(body.size.Z / 2, Edge("Rear", p => p.Z), 3);
            Assert.True(far.FindChild("Front")!.LocalPosition.Z < 0);   // the front edge at the bay's -Z, where the bus's nose goes
            Assert.False(At(b.Path + "/Guide").ActiveSelf);
        }

        var bay1 = At("ParkingBays/Bay1");
        void Put(float along, float across)
        {
            bus.Position = bay1.Position + bay1.Forward * along + bay1.Right * across;
            bus.Rotation = bay1.Rotation;
            bus.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            rt.RunFrame(1 / 60f);
            rt.RunFrame(1 / 60f);
        }
        Put(-15, -3.7f);                                        // coming up the lane
        Assert.Same(bay1, guide.Bay);
        Assert.False(guide.Inside);
        Assert.True(At("ParkingBays/Bay1/Guide/Far").ActiveSelf);
        Assert.True(At("Canvas/HUD/ParkingGuide/Readout").ActiveSelf);
        Assert.Equal("15.0 m to go", At("Canvas/HUD/ParkingGuide/Readout/Along").GetComponent<TextLabel>()!.Text);
        Assert.Equal("3.7 m left", At("Canvas/HUD/ParkingGuide/Readout/Across").GetComponent<TextLabel>()!.Text);

        Put(0.3f, 0.2f);
        Assert.True(guide.Inside);
        Assert.True(At("ParkingBays/Bay1/Guide/In").ActiveSelf);
        Assert.False(At("ParkingBays/Bay1/Guide/Far").ActiveSelf);
        Assert.Equal("IN THE BAY", At("Canvas/HUD/ParkingGuide/Readout/Title").GetComponent<TextLabel>()!.Text);
        Assert.True(At("Canvas/HUD/ParkingBar/Fill").GetComponent<Image>()!.fillAmount > 0);
        Assert.DoesNotContain(log, e => e.Level != LogLevel.Info && e.Text.StartsWith("ParkingGuide", StringComparison.Ordinal));
    }
}
