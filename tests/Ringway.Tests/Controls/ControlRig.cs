using Ringway.Desktop;
using Ringway.Engine;

namespace Ringway.Tests.Controls;

/// <summary>
/// The devices as the window would read them, frame by frame, through the bindings and the mapper into an input
/// state: keys by their settings-file names ("W", "LeftShift", "Up"), and the gamepad's buttons and axes.
/// </summary>
sealed class ControlRig
{
    public static readonly IReadOnlyList<Shortcut> BuildShortcuts =
        GameSettings.Load(TestPaths.RepoContent(), new DebugLog()).Shortcuts;

    public readonly ControlBindings Bindings;
    public readonly ControlMapper Mapper;
    public readonly DeviceSnapshot Snap = new();
    public readonly InputState Input = new();
    public StickSettings Sticks = StickSettings.Default;
    double time = 100;

    public ControlRig()
    {
        Bindings = new ControlBindings(BuildShortcuts);
        Mapper = new ControlMapper(Bindings);
        Snap.ClearPad();
    }

    public static int Code(string name) =>
        BindingNames.TryParse(name, out var b) && b.Kind is BindingKind.Key or BindingKind.Mouse ? b.Code : throw new ArgumentException(name);

    public static Binding B(string name) => BindingNames.TryParse(name, out var b) ? b : throw new ArgumentException(name);

    public static ControlAction A(string id) => ControlAction.Find(id) ?? throw new ArgumentException(id);

    /// <summary>One frame: these keys held (went down where they were up), these pressed and let go within the frame, the pad set by <paramref name="pad"/>.</summary>
    public void Frame(string held = "", string tapped = "", Action<DeviceSnapshot>? pad = null, double dt = 1 / 60.0)
    {
        var wasDown = (bool[])Snap.KeyDown.Clone();
        Snap.BeginFrame(time += dt);
        Array.Clear(Snap.KeyDown);
        foreach (var k in Names(held))
        {
            int c = Code(k);
            Snap.KeyDown[c] = true;
            Snap.KeyWentDown[c] = !wasDown[c];
        }
        foreach (var k in Names(tapped)) Snap.KeyWentDown[Code(k)] = true;
        pad?.Invoke(Snap);
        Snap.EndPad();
        Mapper.Map(Snap, Input, Sticks);
    }

    /// <summary>A pad that is there, at rest, with these buttons held.</summary>
    public static Action<DeviceSnapshot> Pad(string buttons = "", float lx = 0, float ly = 0, float rx = 0, float ry = 0, float lt = 0, float rt = 0, string name = "Xbox Wireless Controller") => s =>
    {
        s.PadAvailable = true;
        s.PadName = name;
        s.PadFamily = BindingNames.FamilyOf(name);
        Array.Clear(s.PadDown);
        foreach (var b in Names(buttons)) s.PadDown[B(b).Code] = true;
        s.PadAxes[(int)PadAxis.LeftX] = lx; s.PadAxes[(int)PadAxis.LeftY] = ly;
        s.PadAxes[(int)PadAxis.RightX] = rx; s.PadAxes[(int)PadAxis.RightY] = ry;
        s.PadAxes[(int)PadAxis.LeftTrigger] = lt * 2 - 1; s.PadAxes[(int)PadAxis.RightTrigger] = rt * 2 - 1;
    };

    /// <summary>The game keys held in the input state, sorted, space-separated.</summary>
    public string HeldKeys() => string.Join(" ", Enum.GetValues<Key>().Where(k => k != Key.None && Input.GetKey(k)).Select(k => k.ToString()).Order(StringComparer.Ordinal));

    public float Axis(string name) => Input.GetAxis(name);

    static string[] Names(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
