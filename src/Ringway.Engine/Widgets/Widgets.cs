using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>
/// Screen layout of a widget object, in pixels of the 1280x720 reference screen. The rectangle is
/// placed in its parent's rectangle (or the canvas, <see cref="UiCanvas"/>, for the top widget of a tree:
/// the reference screen grown to the window's shape, so that corners and edges follow the window): the anchor is a
/// point of the parent rectangle (0..1 on each axis, y down), the pivot a point of this rectangle,
/// and position the offset from anchor to pivot. With stretch set, the rectangle fills the parent
/// less the inset on every side. The object's scale scales the rectangle about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size = new(100, 40);
    public bool stretch;
    public float inset;

    /// <summary>
    /// The rectangle on the reference screen: x, y of the top-left corner, then width and height. The player's UI
    /// size (<see cref="PlayerComfort.UiScale"/>) scales the size, the offset from the anchor and the inset, so a
    /// widget grows or shrinks about its anchor (a corner's widgets from their corner) and its children with it.
    /// A group (the first widget below the full-screen ones, like a menu's panel or a dialog) grows no larger than
    /// the canvas holds and is kept inside it, its children at its size; drawing and pressing both go by this rectangle.
    /// </summary>
    public (float X, float Y, float W, float H) ScreenRect()
    {
        var (x, y, w, h, _, _) = Layout();
        return (x, y, w, h);
    }

    /// <summary>The rectangle, and the UI size it is drawn at: the player's, or less where its group would not fit the canvas.</summary>
    public (float X, float Y, float W, float H) ScreenRect(out float drawnScale)
    {
        var (x, y, w, h, k, _) = Layout();
        drawnScale = k;
        return (x, y, w, h);
    }

    /// <summary>The UI size this widget is drawn at (<see cref="ScreenRect(out float)"/>).</summary>
    public float DrawnScale() => Layout().K;

    (float X, float Y, float W, float H, float K, bool InGroup) Layout()
    {
        var parent = Owner.Parent?.GetComponent<UiRect>();
        float px, py, pw, ph, k;
        bool inGroup;
        if (parent is null) { (px, py, pw, ph) = UiCanvas.Of(Owner); k = UiScaleOf(Owner); inGroup = false; }
        else (px, py, pw, ph, k, inGroup) = parent.Layout();
        float x, y, w, h;
        if (stretch) { x = px + inset * k; y = py + inset * k; w = pw - 2 * inset * k; h = ph - 2 * inset * k; }
        else
        {
            bool head = !inGroup && k > 1;
            // the head of a group grows only as far as the canvas holds it
            if (head) k = MathF.Max(1, MathF.Min(k, MathF.Min(size.X > 0 ? pw / size.X : k, size.Y > 0 ? ph / size.Y : k)));
            w = size.X * k; h = size.Y * k;
            x = px + anchor.X * pw + position.X * k - pivot.X * w;
            y = py + anchor.Y * ph + position.Y * k - pivot.Y * h;
            // and comes back inside the canvas where the larger size pushed it past an edge
            if (head)
            {
                x = Math.Clamp(x, px, MathF.Max(px, px + pw - w));
                y = Math.Clamp(y, py, MathF.Max(py, py + ph - h));
            }
            inGroup = true;
        }
        var s = Owner.LocalScale;
        if (s.X != 1 || s.Y != 1)
        {
            float cx = x + pivot.X * w, cy = y + pivot.Y * h;
            w *= s.X; h *= s.Y;
            x = cx - pivot.X * w; y = cy - pivot.Y * h;
        }
        return (x, y, w, h, k, inGroup);
    }

    /// <summary>The player's UI size for an object's widgets (1 off any runtime), kept to 0.75 to 2.</summary>
    public static float UiScaleOf(SceneObject o)
    {
        float k = o.Scene?.Runtime.Comfort.UiScale ?? 1f;
        return k == 1f || !float.IsFinite(k) ? 1f : Math.Clamp(k, 0.75f, 2f);
    }

    public bool Contains(Vector2 p)
    {
        var (x, y, w, h) = ScreenRect();
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label; its text can be set and read back.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    /// <summary>
    /// The id of the message this label shows, in the language in use (<see cref="Runtime.Texts"/>), when it becomes
    /// live and whenever the language changes; empty for a label whose text is not words or is written by a script.
    /// </summary>
    public string message = "";
    /// <summary>A script writes this label's text at run time (what the scene file gives is only a stand-in).</summary>
    public bool scripted;
    // a script's text, once written through Text, stays: the label's message no longer overwrites it
    bool written;
    public float fontSize = 28;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;

    public string Text
    {
        get => text;
        set { text = value ?? ""; written = true; }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live) ShowMessage();
    }

    /// <summary>Takes the text of the label's message, when it has one the runtime's messages know.</summary>
    internal void ShowMessage()
    {
        if (message.Length == 0 || written) return;
        var texts = Runtime.Texts;
        if (texts.Has(message)) text = texts.Get(message);
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A coloured image: a panel, an icon or a bar. The fill amount is clamped to 0..1 when written.
/// Disabling the component hides the image without deactivating its object.
/// </summary>
public sealed class Image : Component
{
    float fill = 1f;

    public Color color = Color.White;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>Corner roundness, 0 (square) to 1 (fully round ends).</summary>
    public float roundness;
    /// <summary>Name of a picture drawn inside the rectangle (see the host's icon set), or empty.</summary>
    public string icon = "";
    /// <summary>False lets presses through to what lies beneath (a splash drawn over working buttons).</summary>
    public bool blocksPointer = true;

    public float fillAmount { get => fill; set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
}

/// <summary>A handler a button calls: a public method of a component, with an optional argument.</summary>
public sealed class ButtonBinding
{
    public ButtonBinding(Component target, MethodInfo method, object? argument)
    {
        Target = target; Method = method; Argument = argument;
        var ps = method.GetParameters();
        args = ps.Length == 0 ? Array.Empty<object?>() : new[] { argument };
    }

    readonly object?[] args;
    public Component Target { get; }
    public MethodInfo Method { get; }
    /// <summary>A scene object, an integer, a string or null.</summary>
    public object? Argument { get; }
    public string Handler => Method.Name;

    public void Invoke() => Method.Invoke(Target, args);

    /// <summary>Finds the handler by name on the component; null when there is none that takes this argument.</summary>
    public static MethodInfo? FindHandler([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name, object? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType || ps[0].ParameterType == typeof(bool) : ps[0].ParameterType.IsInstanceOfType(argument)))
                return m;
        }
        return null;
    }
}

/// <summary>Press and release handlers shared by buttons and sliders.</summary>
public abstract class Pressable : Component
{
    public readonly List<ButtonBinding> onPress = new();
    public readonly List<ButtonBinding> onRelease = new();
    public bool interactable = true;

    /// <summary>True between a press and its release (drawn as the pressed state).</summary>
    public bool IsPressed { get; private set; }

    public void Press()
    {
        IsPressed = true;
        Fire(onPress, "press");
    }

    public void Release()
    {
        IsPressed = false;
        Fire(onRelease, "release");
    }

    void Fire(List<ButtonBinding> list, string what)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            Runtime.Guard(b.Target, $"{what} of button '{Owner.Path}' ({b.Handler})", b.Invoke);
        }
    }
}

/// <summary>An on-screen button.</summary>
public sealed class Button : Pressable
{
    public Color color = new(60, 110, 200);
    public Color pressedColor = new(40, 80, 160);
    /// <summary>
    /// What the button is to a screen or dialog, for the keys that press it wherever it is (a shortcut's
    /// <see cref="ShortcutKey.Roles"/>): "back" (Escape, gamepad B: back, cancel, no, pause), "accept" (Enter,
    /// gamepad A: OK, yes, play, next), "dismiss" (a notice's only button, which either of them closes).
    /// None by default.
    /// </summary>
    public string? role;
}

/// <summary>A slider with a value between its minimum and maximum.</summary>
public sealed class Slider : Pressable
{
    float value;
    public float minValue;
    public float maxValue = 1f;
    public bool vertical;
    public Color color = new(230, 180, 40);

    /// <summary>Kept between the minimum and the maximum; a range written the wrong way round still clamps instead of throwing.</summary>
    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? minValue : Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
    }
}
