using System.Globalization;
using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Shows a driver the way into a bay without touching any rule of the parking. Near a bay (within
/// <see cref="range"/> of its mark, on the road) the bay's outline lights up on the road where the bus
/// must stand, and a small readout says how far the bus stands from that place, along the bay and across
/// it, and how crooked, from the bus's origin and heading against the bay's origin and its -Z. When the
/// parking detector on the bus has all four corners of a bay in (its own four-corner test), the outline
/// and the readout turn green. The figures are kept in <see cref="along"/>, <see cref="across"/>,
/// <see cref="angle"/> and <see cref="inside"/> for whoever reads them.
///
/// The bays are the children of <see cref="bays"/> that have a child named "Guide" (the outline, with
/// the children "Far" and "In": the one shown while the bus is not yet in, and the green one) and four
/// corner volumes tagged "park1" to "park4" two levels under them; they are collected on creation. A bay
/// whose corner volumes are no longer active (its passengers have boarded) is not guided to.
/// </summary>
public sealed class ParkingGuide : Script, IFollowsVehicle
{
    /// <summary>Guides the vehicle the player chose in place of the bus.</summary>
    public void FollowVehicle(SceneObject vehicle, SceneObject previous) => player = VehicleParts.Counterpart(player, previous, vehicle);

    /// <summary>The group of bays.</summary>
    public SceneObject? bays;
    /// <summary>The bus; the active object tagged "Player" when the scene binds none.</summary>
    public SceneObject? player;
    /// <summary>Metres from a bay's mark (seen from above) within which its guide shows.</summary>
    public float range = 25f;
    /// <summary>Metres above or below the bay beyond which the bus is not on its road (flying over it).</summary>
    public float heightRange = 2f;
    /// <summary>The readout's panel, shown while a bay is guided to.</summary>
    public SceneObject? readout;
    public TextLabel? title;
    public TextLabel? alongText;
    public TextLabel? acrossText;
    public TextLabel? angleText;
    /// <summary>The messages of the readout's title while the bus is not yet in the bay, and once it is.</summary>
    public string farTitle = "parking-bay";
    public string inTitle = "parking-in-bay";
    public Color farColor = Color.White;
    public Color inColor = new(76, 217, 100);

    /// <summary>The bay guided to; null while no bay is near.</summary>
    SceneObject? bay;
    /// <summary>Metres the bus's origin stands ahead of the bay's mark along the bay (negative: short of it).</summary>
    float along;
    /// <summary>Metres the bus's origin stands to the right of the bay's middle line (towards its kerb; negative: left).</summary>
    float across;
    /// <summary>Degrees the bus's nose is turned right of the bay's direction (negative: left).</summary>
    float angle;
    /// <summary>All four corners in: the parking detector's four-corner test holds.</summary>
    bool inside;
    /// <summary>Metres from the bus's origin to the bay's mark, seen from above.</summary>
    float distance;

    GuidedBay[] guided = Array.Empty<GuidedBay>();
    Readouts? readouts;
    GuidedBay? shown;
    checkparking? detector;

    public SceneObject? Bay => bay;
    public float Along => along;
    public float Across => across;
    public float Angle => angle;
    public bool Inside => inside;
    public float Distance => distance;

    /// <summary>The readout in the new words from the next frame on.</summary>
    public override void OnLanguageChanged() => readouts = null;

    public override void OnCreate()
    {
        readout?.SetActive(false);
        if (bays is null)
        {
            Log.Warning($"ParkingGuide on '{Owner.Path}': no bays bound; no bay is guided to");
            return;
        }
        var found = new List<GuidedBay>();
        foreach (var b in bays.Children)
        {
            var outline = b.FindChild("Guide");
            var corners = new SceneObject?[4];
            foreach (var group in b.Children)
                foreach (var c in group.Children)
                    for (int i = 0; i < 4; i++)
                        if (c.Tag == GuidedBay.CornerTags[i]) corners[i] ??= c;
            if (outline is null || Array.IndexOf(corners, null) >= 0)
            {
                Log.Warning($"ParkingGuide on '{Owner.Path}': bay '{b.Path}' has no {(outline is null ? "\"Guide\" child" : "four corner volumes park1..park4")}; it is not guided to");
                continue;
            }
            outline.SetActive(false);
            found.Add(new GuidedBay(b, outline, outline.FindChild("Far"), outline.FindChild("In"), corners!));
        }
        guided = found.ToArray();
    }

    public override void OnFrame()
    {
        player ??= FindWithTag("Player");
        if (player is not null && detector?.Owner != player) detector = player.GetComponent<checkparking>();

        GuidedBay? near = null;
        float best = range;
        if (player is { ActiveInHierarchy: true })
        {
            var p = player.Position;
            foreach (var g in guided)
            {
                if (!g.Open) continue;
                var at = g.Root.Position;
                if (MathF.Abs(p.Y - at.Y) > heightRange) continue;
                float d = MathF.Sqrt((p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z));
                if (d <= best) { best = d; near = g; }
            }
        }

        if (near != shown)
        {
            shown?.Outline.SetActive(false);
            shown = near;
            shown?.Outline.SetActive(true);
            readout?.SetActive(shown is not null);
        }
        if (near is null)
        {
            bay = null;
            along = across = angle = distance = 0;
            inside = false;
            return;
        }

        Measure(near.Root, player!);
        distance = best;
        inside = detector is { CornersIn: true };
        near.Far?.SetActive(!inside);
        near.In?.SetActive(inside);
        Show();
    }

    void Measure(SceneObject b, SceneObject bus)
    {
        bay = b;
        var ahead = Flat(b.Forward);
        var right = new Vector3(-ahead.Z, 0, ahead.X);
        var d = bus.Position - b.Position;
        along = d.X * ahead.X + d.Z * ahead.Z;
        across = d.X * right.X + d.Z * right.Z;
        var nose = Flat(bus.Forward);
        angle = MathF.Atan2(Vector3.Dot(nose, right), Vector3.Dot(nose, ahead)) * MathUtil.Rad2Deg;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : -Vector3.UnitZ;
    }

    void Show()
    {
        var colour = inside ? inColor : farColor;
        readouts ??= Readouts.For(Words);
        if (title is not null) { title.Text = Words.Get(inside ? inTitle : farTitle); title.color = colour; }
        if (alongText is not null) { alongText.Text = readouts.Along(along); alongText.color = colour; }
        if (acrossText is not null) { acrossText.Text = readouts.Across(across); acrossText.color = colour; }
        if (angleText is not null) { angleText.Text = readouts.Angle(angle); angleText.color = colour; }
    }

    /// <summary>A bay the guide knows: its outline and the corner volumes whose activity says it still takes a parking.</summary>
    sealed class GuidedBay(SceneObject root, SceneObject outline, SceneObject? far, SceneObject? inOutline, SceneObject[] corners)
    {
        public readonly SceneObject Root = root, Outline = outline;
        public readonly SceneObject? Far = far, In = inOutline;

        public static readonly string[] CornerTags = { "park1", "park2", "park3", "park4" };

        public bool Open
        {
            get
            {
                foreach (var c in corners) if (!c.ActiveInHierarchy) return false;
                return true;
            }
        }

        public override string ToString() => Root.Path;
    }

    /// <summary>
    /// The readout's texts in one language, made once for every figure it can show (tenths of a metre up to 30 m,
    /// whole degrees), so that frames make no strings; kept for the language last asked.
    /// </summary>
    sealed class Readouts
    {
        const int Tenths = 300;
        readonly string[] along, across, angle;
        static Readouts? last;
        static (ITextSource, int) lastFor;

        Readouts(ITextSource words)
        {
            along = Make(words, Tenths, 10, "parking-on-mark", "parking-past", "parking-to-go", "metres");
            across = Make(words, Tenths, 10, "parking-centred", "parking-right", "parking-left", "metres");
            angle = Make(words, 180, 1, "parking-straight", "parking-nose-right", "parking-nose-left", "degrees");
        }

        public static Readouts For(ITextSource words)
        {
            if (last is null || lastFor != (words, words.Version)) { last = new Readouts(words); lastFor = (words, words.Version); }
            return last;
        }

        public string Along(float metres) => Pick(along, MathF.Round(metres * 10), Tenths);
        public string Across(float metres) => Pick(across, MathF.Round(metres * 10), Tenths);
        public string Angle(float degrees) => Pick(angle, MathF.Round(degrees), 180);

        static string Pick(string[] table, float steps, int most) => table[(int)Math.Clamp(steps, -most, most) + most];

        /// <summary>Index i holds the figure (i − most) / perUnit: negative ones, then zero, then positive ones.</summary>
        static string[] Make(ITextSource words, int most, int perUnit, string zero, string positive, string negative, string figure)
        {
            var t = new string[2 * most + 1];
            var format = perUnit == 1 ? "0" : "0.0";
            for (int i = -most; i <= most; i++)
            {
                float v = Math.Abs(i) / (float)perUnit;
                t[i + most] = i == 0 ? words.Get(zero)
                    : words.Format(i > 0 ? positive : negative, new TextArg(figure, v.ToString(format, CultureInfo.InvariantCulture)));
            }
            return t;
        }
    }
}
