using System.Globalization;
using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The speedometer: one degree of needle per km/h of the body's speed (in any direction, falls and slides
/// included), turning the negative way with no stop, and the whole km/h in the read-out. A vehicle shown
/// without the dashboard (no needle or read-out bound) simply has no gauge.
/// </summary>
public sealed class SpeedoMeterWorking : Script
{
    public Image? needleSprite;
    float kph;
    public TextLabel? sppedText;
    int speed;

    RigidBody? body;

    // the read-out's texts for the speeds a bus reaches, made once, so that frames make no strings
    static readonly string[] Numbers = MakeNumbers(1000);

    static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public override void OnCreate() => body = Owner.GetComponent<RigidBody>();

    public override void OnFrame()
    {
        kph = (body?.Velocity.Length() ?? 0f) * 3.6f;
        if (needleSprite is not null) needleSprite.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -kph * MathUtil.Deg2Rad);
        speed = (int)kph;
        if (sppedText is not null)
            sppedText.Text = speed >= 0 && speed < Numbers.Length ? Numbers[speed] : speed.ToString(CultureInfo.InvariantCulture);
    }
}
