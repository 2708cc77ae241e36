using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The steering buttons follow the keyboard and the gamepad: while the steering axis is pushed left (or right)
/// the left (or right) button shows the press feedback its own press gives (scale 0.8), and lets go of it
/// when the axis comes back. A button the pointer already holds is left as the pointer has it.
/// </summary>
public sealed class SteerButtonsShow : Script
{
    public SceneObject? left;
    public SceneObject? right;
    public string steerAxis = "Horizontal";
    /// <summary>How far the axis must be pushed for a button to show pressed.</summary>
    public float threshold = 0.5f;

    static readonly Vector3 PressedScale = new(0.8f, 0.8f, 0.8f);
    bool leftShown, rightShown;

    public override void OnFrame()
    {
        float axis = Input.GetAxis(steerAxis);
        Follow(left, axis <= -threshold, ref leftShown);
        Follow(right, axis >= threshold, ref rightShown);
    }

    public override void OnDeactivate()
    {
        Follow(left, false, ref leftShown);
        Follow(right, false, ref rightShown);
    }

    static void Follow(SceneObject? button, bool pushed, ref bool shown)
    {
        if (button is null || pushed == shown) return;
        if (pushed)
        {
            if (button.LocalScale != Vector3.One) return; // the pointer has it pressed already
            button.LocalScale = PressedScale;
            shown = true;
        }
        else
        {
            if (button.LocalScale == PressedScale) button.LocalScale = Vector3.One;
            shown = false;
        }
    }
}
