using Ringway.Engine;
using Ringway.Packages.Vehicles;

namespace Ringway.Game;

/// <summary>
/// Fits the on-screen controls to the device in use. With the mouse (or a touch) the touch controls show in
/// full; once a key or a gamepad is used they fade back and small hints of the keys (<see cref="keyHints"/>)
/// or of the pad's buttons (<see cref="padHints"/>) show over them, until the mouse is used again. The controls
/// stay live all the while, so a click on a faded button still presses it. In flight the controls that only
/// work on the road (<see cref="roadOnly"/>: gear, brake, indicators, the parking bar) fade too.
/// Colours are changed only when the device or the flying changes.
/// </summary>
public sealed class DeviceHud : Script, IFollowsVehicle
{
    /// <summary>Watches the flying of the vehicle the player chose in place of the bus.</summary>
    public void FollowVehicle(SceneObject vehicle, SceneObject previous)
    {
        vehicle = VehicleParts.Counterpart(this.vehicle, previous, vehicle)!;
        this.vehicle = vehicle;
        flight = vehicle?.GetComponent<AeroplaneController>();
    }

    /// <summary>The touch controls that give way to the hints while keys or a pad are in use.</summary>
    public SceneObject[] touchControls = [];
    /// <summary>Labels of the keys, shown while the keyboard is in use (authored hidden).</summary>
    public SceneObject? keyHints;
    /// <summary>Labels of the gamepad's buttons, shown while a gamepad is in use (authored hidden).</summary>
    public SceneObject? padHints;
    /// <summary>Controls of the road alone, faded while the vehicle flies.</summary>
    public SceneObject[] roadOnly = [];
    /// <summary>The vehicle whose flying fades <see cref="roadOnly"/>.</summary>
    public SceneObject? vehicle;
    /// <summary>How much of their colour the touch controls keep while keys or a pad are in use.</summary>
    public float touchFaded = 0.3f;
    /// <summary>How much of their colour the road's controls keep in flight.</summary>
    public float roadFaded = 0.35f;

    /// <summary>A widget's colours as authored, and which fades apply to it.</summary>
    struct Tinted
    {
        public Component Widget;
        public Color First, Second;
        public bool Touch, Road;
    }

    readonly List<Tinted> tinted = new();
    AeroplaneController? flight;
    InputDevice shownFor;
    bool shownFlying, shown;

    /// <summary>What is shown now, for checks: the device the controls fit and whether they fit flight.</summary>
    public InputDevice ShownDevice => shownFor;
    public bool ShownFlying => shownFlying;

    public override void OnCreate()
    {
        var found = new List<Component>();
        var seen = new Dictionary<Component, int>();
        void Collect(SceneObject[] roots, bool touch)
        {
            foreach (var root in roots)
            {
                if (root is null) continue;
                found.Clear();
                root.GetComponentsInChildren(found);
                foreach (var c in found)
                {
                    if (!TryColours(c, out var a, out var b)) continue;
                    if (!seen.TryGetValue(c, out int at))
                    {
                        seen[c] = at = tinted.Count;
                        tinted.Add(new Tinted { Widget = c, First = a, Second = b });
                    }
                    var t = tinted[at];
                    if (touch) t.Touch = true; else t.Road = true;
                    tinted[at] = t;
                }
            }
        }
        flight = vehicle?.GetComponent<AeroplaneController>();
        Collect(touchControls, touch: true);
        Collect(roadOnly, touch: false);
    }

    public override void OnFrame()
    {
        var device = Input.Device;
        bool flying = AirCraftWorking.IsFlying(flight);
        if (shown && device == shownFor && flying == shownFlying) return;
        shown = true;
        shownFor = device;
        shownFlying = flying;
        keyHints?.SetActive(device == InputDevice.Keyboard);
        padHints?.SetActive(device == InputDevice.Gamepad);
        float touch = device == InputDevice.Pointer ? 1 : touchFaded;
        float road = flying ? roadFaded : 1;
        foreach (var t in tinted)
        {
            float f = (t.Touch ? touch : 1) * (t.Road ? road : 1);
            Apply(t.Widget, Faded(t.First, f), Faded(t.Second, f));
        }
    }

    static Color Faded(Color c, float f) => c with { A = (byte)Math.Clamp(MathF.Round(c.A * f), 0, 255) };

    static bool TryColours(Component c, out Color first, out Color second)
    {
        (first, second) = c switch
        {
            TextLabel t => (t.color, t.color),
            Image i => (i.color, i.color),
            Button b => (b.color, b.pressedColor),
            Slider s => (s.color, s.color),
            Joystick j => (j.padColor, j.knobColor),
            _ => (default, default),
        };
        return c is TextLabel or Image or Button or Slider or Joystick;
    }

    static void Apply(Component c, Color first, Color second)
    {
        switch (c)
        {
            case TextLabel t: t.color = first; break;
            case Image i: i.color = first; break;
            case Button b: b.color = first; b.pressedColor = second; break;
            case Slider s: s.color = first; break;
            case Joystick j: j.padColor = first; j.knobColor = second; break;
        }
    }
}
