using System.Numerics;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The game's icon, painted by hand from shapes: the yellow bus flying through a gold star ring over a town
/// at dusk, on a rounded square. Every shape is a distance field, so the edges are smooth at any size
/// from the 16-pixel window icon to the 256-pixel desktop one. The same pixels go on the window and,
/// through <c>ringway icon FILE</c>, into the packages' PNG.
/// </summary>
static class GameIcon
{
    /// <summary>The icon as rows of straight (not premultiplied) RGBA bytes, top row first.</summary>
    public static byte[] Rgba(int size)
    {
        if (size is < 8 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "the icon is drawn from 8 to 1024 pixels");
        var pixels = new byte[size * size * 4];
        float px = 1f / size; // one pixel in the icon's unit square
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var (rgb, alpha) = Shade(p, px);
                int i = (y * size + x) * 4;
                pixels[i] = Byte(rgb.X);
                pixels[i + 1] = Byte(rgb.Y);
                pixels[i + 2] = Byte(rgb.Z);
                pixels[i + 3] = Byte(alpha);
            }
        return pixels;
    }

    /// <summary>
    /// Writes the icon as a PNG file, or as a Windows icon (16 to 256 pixels in one file) when the name ends
    /// in .ico; 0, or 2 with one line naming the file and what went wrong.
    /// </summary>
    public static int WriteFile(string path, int size, TextWriter errors)
    {
        using var picture = new MemoryStream();
        if (path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)) WriteIco(picture, [16, 24, 32, 48, 64, 256]);
        else PngFile.Write(picture, Rgba(size), size, size);
        try
        {
            File.WriteAllBytes(path, picture.ToArray());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            errors.WriteLine($"ringway: cannot write the icon to {ControlText.Escape(path)}: {ControlText.Escape(e.Message)}");
            return 2;
        }
    }

    /// <summary>A Windows icon file holding the icon at each size as PNG, which Windows reads since Vista.</summary>
    public static void WriteIco(Stream to, int[] sizes)
    {
        var images = sizes.Select(size =>
        {
            using var png = new MemoryStream();
            PngFile.Write(png, Rgba(size), size, size);
            return png.ToArray();
        }).ToArray();
        using var w = new BinaryWriter(to, System.Text.Encoding.ASCII, leaveOpen: true); // little-endian, as the format wants
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            if (sizes[i] is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(sizes), sizes[i], "a Windows icon holds pictures of 1 to 256 pixels");
            w.Write((byte)(sizes[i] & 0xff)); // 256 is written as 0
            w.Write((byte)(sizes[i] & 0xff));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits a pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
    }

    /// <summary>Puts the icon on the open window (its title bar and the task bar); the window keeps its own copy.</summary>
    public static unsafe void SetOnWindow()
    {
        const int size = 64;
        var pixels = Rgba(size);
        fixed (byte* data = pixels)
            Raylib_cs.Raylib.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    // the ring stands across the bus's way, seen from the side at an angle: a tall, narrow ellipse
    static readonly Vector2 RingCentre = new(0.60f, 0.44f);
    static readonly Vector2 RingRadii = new(0.14f, 0.30f);
    const float RingWidth = 0.06f;
    static readonly Vector2 BusCentre = new(0.50f, 0.50f);
    const float BusTilt = -0.21f; // nose up, climbing

    static (Vector3 Rgb, float Alpha) Shade(Vector2 p, float px)
    {
        float tile = Cover(RoundBox(p - new Vector2(0.5f), new Vector2(0.5f - px), 0.2f), px);
        if (tile <= 0) return (Vector3.Zero, 0);

        // the sky at dusk, deep blue above and warm at the skyline
        var c = Vector3.Lerp(Hex(0x142457), Hex(0x4a3f8f), Smooth(0.05f, 0.55f, p.Y));
        c = Vector3.Lerp(c, Hex(0xe8845a), Smooth(0.55f, 0.92f, p.Y));
        foreach (var s in Sparkles) c = Over(c, Hex(0xfff4d0), 0.8f * Cover(Vector2.Distance(p, s) - 0.008f, px));

        Town(ref c, p, px);

        // the far side of the ring, behind the bus
        float toRing = Ellipse(p - RingCentre, RingRadii);
        bool near = p.X > RingCentre.X;
        if (!near) Ring(ref c, px, toRing);

        Bus(ref c, p, px);

        if (near) Ring(ref c, px, toRing);
        // the star that sits on top of every ring
        float star = Cover(Polygon(p - new Vector2(RingCentre.X, RingCentre.Y - RingRadii.Y - 0.085f), StarPoints), px);
        c = Over(c, Hex(0xfff4b0), star);

        return (c, tile);
    }

    static readonly Vector2[] Sparkles = { new(0.16f, 0.14f), new(0.30f, 0.08f), new(0.86f, 0.12f), new(0.90f, 0.30f), new(0.12f, 0.34f) };

    static void Town(ref Vector3 c, Vector2 p, float px)
    {
        // blocks of different heights on the skyline, some windows lit
        ReadOnlySpan<float> tops = stackalloc float[] { 0.70f, 0.62f, 0.76f, 0.58f, 0.68f, 0.74f };
        float w = 1f / tops.Length;
        for (int i = 0; i < tops.Length; i++)
        {
            var centre = new Vector2((i + 0.5f) * w, (tops[i] + 1.05f) / 2);
            var half = new Vector2(w / 2 - 0.012f, (1.05f - tops[i]) / 2);
            float block = Cover(RoundBox(p - centre, half, 0.01f), px);
            if (block <= 0) continue;
            c = Over(c, i % 2 == 0 ? Hex(0x1b2240) : Hex(0x232b50), block);
            // a window every few hundredths, lit in a pattern that looks random
            var local = p - (centre - half);
            int col = (int)(local.X / 0.04f), row = (int)(local.Y / 0.05f);
            var inCell = new Vector2(local.X - (col + 0.5f) * 0.04f, local.Y - (row + 0.5f) * 0.05f);
            bool lit = ((col * 7 + row * 13 + i * 5) % 3) == 0 && local.X < half.X * 2 - 0.02f && row > 0;
            if (lit) c = Over(c, Hex(0xffd98a), block * Cover(RoundBox(inCell, new Vector2(0.011f, 0.014f), 0.002f), px));
        }
        // the road along the bottom
        c = Over(c, Hex(0x2a2a33), Cover(0.9f - p.Y, px));
        c = Over(c, Hex(0xf2f2f2), Cover(RoundBox(new Vector2(((p.X + 0.03f) % 0.16f) - 0.08f, p.Y - 0.95f), new Vector2(0.035f, 0.008f), 0.004f), px));
    }

    /// <summary>The ring at a pixel this far from its centre line: gold with a bright inner edge, as the
    /// emissive rings in the game glow.</summary>
    static void Ring(ref Vector3 c, float px, float toRing)
    {
        var gold = Vector3.Lerp(Hex(0xfff0a0), Hex(0xe0a81e), Math.Clamp((toRing + RingWidth / 2) / RingWidth, 0, 1));
        c = Over(c, Hex(0xffd23c), 0.25f * Cover(MathF.Abs(toRing) - RingWidth * 1.3f, px * 8));
        c = Over(c, gold, Cover(MathF.Abs(toRing) - RingWidth / 2, px));
    }

    static void Bus(ref Vector3 c, Vector2 p, float px)
    {
        var (sin, cos) = MathF.SinCos(-BusTilt);
        var d = p - BusCentre;
        var q = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos); // into the bus's own frame, nose to +x

        // speed lines trailing behind
        for (int i = 0; i < 3; i++)
        {
            var line = q - new Vector2(-0.36f - i * 0.03f, -0.06f + i * 0.06f);
            c = Over(c, Hex(0xffffff), 0.55f * Cover(RoundBox(line, new Vector2(0.07f - i * 0.01f, 0.006f), 0.006f), px));
        }

        var half = new Vector2(0.25f, 0.095f);
        c = Over(c, Hex(0x0d1020), 0.35f * Cover(RoundBox(q - new Vector2(0.01f, 0.015f), half, 0.05f), px * 3)); // shadow
        // the yellow bus of the game, outlined so that it stands off the gold ring
        c = Over(c, Hex(0x3a2606), Cover(RoundBox(q, half + new Vector2(0.012f), 0.06f), px));
        c = Over(c, Hex(0xf9c623), Cover(RoundBox(q, half, 0.05f), px));
        c = Over(c, Hex(0xd99a12), Cover(RoundBox(q - new Vector2(0, 0.07f), new Vector2(0.25f, 0.025f), 0.02f), px) * Cover(RoundBox(q, half, 0.05f), px));
        c = Over(c, Hex(0xffffff), Cover(RoundBox(q - new Vector2(0.01f, -0.09f), new Vector2(0.2f, 0.012f), 0.012f), px));
        // the window band: side windows and the windscreen at the nose
        for (int i = 0; i < 4; i++)
        {
            var w = q - new Vector2(-0.17f + i * 0.085f, -0.03f);
            c = Over(c, Hex(0x1d3b6e), Cover(RoundBox(w, new Vector2(0.032f, 0.034f), 0.01f), px));
            c = Over(c, Hex(0x6f9fd8), 0.6f * Cover(RoundBox(w - new Vector2(-0.012f, -0.014f), new Vector2(0.01f, 0.012f), 0.005f), px));
        }
        c = Over(c, Hex(0x1d3b6e), Cover(RoundBox(q - new Vector2(0.205f, -0.03f), new Vector2(0.03f, 0.036f), 0.012f), px));
        c = Over(c, Hex(0xffe27a), Cover(Vector2.Distance(q, new Vector2(0.238f, 0.045f)) - 0.014f, px)); // headlamp
        foreach (float x in stackalloc float[] { -0.15f, 0.14f })
        {
            float r = Vector2.Distance(q, new Vector2(x, 0.095f));
            c = Over(c, Hex(0x1a1a1f), Cover(r - 0.045f, px));
            c = Over(c, Hex(0xb8bcc8), Cover(r - 0.018f, px));
        }
    }

    // ---- the shapes: signed distances, negative inside ----

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Near distance to an ellipse's outline (exact on the axes, close enough between).</summary>
    static float Ellipse(Vector2 p, Vector2 radii)
    {
        float k0 = (p / radii).Length();
        float k1 = (p / (radii * radii)).Length();
        return k1 == 0 ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1) / k1;
    }

    /// <summary>The star's outline: five points, point up, at an outer and an inner radius.</summary>
    static readonly Vector2[] StarPoints = Enumerable.Range(0, 10).Select(i =>
    {
        float a = -MathF.PI / 2 + i * MathF.PI / 5;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 0.075f : 0.033f);
    }).ToArray();

    static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }

    /// <summary>How much of a pixel a shape covers, from its distance at the pixel's centre.</summary>
    static float Cover(float distance, float px) => Math.Clamp(0.5f - distance / px, 0, 1);

    static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    static Vector3 Over(Vector3 under, Vector3 colour, float alpha) => Vector3.Lerp(under, colour, alpha);

    static Vector3 Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
}
