using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Ringway.Tests.Desktop;

/// <summary>A fact that runs only where a virtual X display and the tools to drive it are installed.</summary>
public sealed class NeedsVirtualDisplayFactAttribute : Xunit.FactAttribute
{
    public NeedsVirtualDisplayFactAttribute() => Skip = WhyNoVirtualDisplay();

    /// <summary>Null where the window tests can run; otherwise why they cannot.</summary>
    internal static string? WhyNoVirtualDisplay()
    {
        if (!OperatingSystem.IsLinux()) return "the window test drives a virtual X display, which needs Linux";
        var missing = new[] { "Xvfb", "xdotool", "xwd" }.Where(t => X11Session.FindTool(t) is null).ToArray();
        return missing.Length > 0 ? $"the window test needs {string.Join(", ", missing)} on PATH (Debian: apt-get install xvfb xdotool x11-apps)" : null;
    }
}

/// <summary>A theory that runs only where a virtual X display and the tools to drive it are installed.</summary>
public sealed class NeedsVirtualDisplayTheoryAttribute : Xunit.TheoryAttribute
{
    public NeedsVirtualDisplayTheoryAttribute() => Skip = NeedsVirtualDisplayFactAttribute.WhyNoVirtualDisplay();
}

/// <summary>A private Xvfb display with helpers to find windows, press, type, grab and close them.</summary>
public sealed class X11Session : IDisposable
{
    readonly Process xvfb;

    public X11Session(int width, int height)
    {
        // -displayfd: the server picks a free display number and writes it when it is ready
        var psi = new ProcessStartInfo(FindTool("Xvfb")!)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult();
        if (!int.TryParse(line, out var n)) throw new InvalidOperationException($"Xvfb did not report a display number (got '{line}')");
        Display = ":" + n;
    }

    public string Display { get; }

    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs a tool on this display; its standard output, or throws with its error output.</summary>
    public string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(FindTool(tool) ?? tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        lastOutput = ms.ToArray();
        return Encoding.UTF8.GetString(lastOutput);
    }

    byte[] lastOutput = Array.Empty<byte>();

    /// <summary>The first window whose name is exactly this, within the time given; null if none appeared.</summary>
    public string? WaitForWindow(string name, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            try
            {
                var ids = Run("xdotool", "search", "--onlyvisible", "--name", $"^{name}$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) return ids[0].Trim();
            }
            catch (InvalidOperationException) { /* not there yet: xdotool exits 1 */ }
            Thread.Sleep(200);   // how often to look: there are no frames before the window

        }
        return null;
    }

    /// <summary>The frames of the game now playing on this display, which <see cref="Click"/>, <see cref="Key"/> and
    /// <see cref="Frames"/> wait on (set by whoever starts the game with its frame log).</summary>
    public WindowFrames? Game { get; set; }

    /// <summary>Waits until the game has drawn this many more frames, so that it has read what was sent before.</summary>
    public void Frames(int frames, string what) =>
        (Game ?? throw new InvalidOperationException("no game's frame log to wait on: start the game with --frame-log and set Game"))
            .Wait(frames, what);

    /// <summary>Moves the pointer to a point of the window and holds the left button down for some frames, as a person clicks.</summary>
    public void Click(string window, int x, int y, int holdFrames = 6)
    {
        Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString());
        Frames(2, $"the pointer to reach {x},{y}");
        Run("xdotool", "mousedown", "1");
        Frames(holdFrames, $"the button held at {x},{y}");
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>Holds a key down for some frames (a press inside one frame could go unseen).</summary>
    public void Key(string window, string key, int holdFrames = 6)
    {
        Run("xdotool", "keydown", "--window", window, key);
        Frames(holdFrames, $"the key {key} held");
        Run("xdotool", "keyup", "--window", window, key);
    }

    public (int W, int H) Geometry(string window)
    {
        var o = Run("xdotool", "getwindowgeometry", "--shell", window);
        int Get(string k) => int.Parse(o.Split('\n').First(l => l.StartsWith(k + "=")).Split('=')[1]);
        return (Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>The window's current content as the X server shows it.</summary>
    public XImage Grab(string window)
    {
        Run("xwd", "-id", window, "-silent");
        return XImage.FromXwd(lastOutput);
    }

    /// <summary>Asks the window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose(string window)
    {
        var dpy = XOpenDisplay(Display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + Display);
        try
        {
            ulong w = ulong.Parse(window);
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            var ev = new byte[192]; // XEvent on 64-bit Linux: XClientMessageEvent at the front
            BinaryPrimitives.WriteInt32LittleEndian(ev.AsSpan(0), 33);            // type ClientMessage
            BinaryPrimitives.WriteInt32LittleEndian(ev.AsSpan(16), 1);            // send_event
            BinaryPrimitives.WriteUInt64LittleEndian(ev.AsSpan(32), w);           // window
            BinaryPrimitives.WriteUInt64LittleEndian(ev.AsSpan(40), protocols);   // message_type
            BinaryPrimitives.WriteInt32LittleEndian(ev.AsSpan(48), 32);           // format
            BinaryPrimitives.WriteUInt64LittleEndian(ev.AsSpan(56), delete);      // data.l[0]
            if (XSendEvent(dpy, w, false, 0, ev) == 0) throw new InvalidOperationException("XSendEvent failed");
            _ = XFlush(dpy);
        }
        finally { _ = XCloseDisplay(dpy); }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr dpy, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr dpy, ulong w, bool propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr dpy);

    public void Dispose()
    {
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

/// <summary>An RGB picture read from an X window dump.</summary>
public sealed class XImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    byte[] rgb = Array.Empty<byte>();

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get { int i = (y * Width + x) * 3; return (rgb[i], rgb[i + 1], rgb[i + 2]); }
    }

    public static XImage FromXwd(byte[] d)
    {
        uint H(int field) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(field * 4));
        uint headerSize = H(0), version = H(1), format = H(2), width = H(4), height = H(5), byteOrder = H(7);
        uint bitsPerPixel = H(11), bytesPerLine = H(12), redMask = H(14), greenMask = H(15), blueMask = H(16), colours = H(19);
        if (version != 7 || format != 2 || bitsPerPixel != 32) throw new InvalidDataException($"unexpected xwd dump (version {version}, format {format}, {bitsPerPixel} bits)");
        int start = (int)(headerSize + colours * 12);
        var img = new XImage { Width = (int)width, Height = (int)height };
        img.rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var px = d.AsSpan(start + y * (int)bytesPerLine + x * 4, 4);
                uint v = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(px) : BinaryPrimitives.ReadUInt32BigEndian(px);
                int i = (y * (int)width + x) * 3;
                img.rgb[i] = Channel(v, redMask); img.rgb[i + 1] = Channel(v, greenMask); img.rgb[i + 2] = Channel(v, blueMask);
            }
        return img;
    }

    /// <summary>Writes the picture as a binary PPM file, which image viewers and converters read.</summary>
    public void SavePpm(string path)
    {
        using var f = File.Create(path);
        f.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n"));
        f.Write(rgb);
    }

    static byte Channel(uint v, uint mask) => (byte)((v & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));

    public static bool Near((byte R, byte G, byte B) a, string hex, int tolerance = 12)
    {
        int r = Convert.ToInt32(hex.Substring(1, 2), 16), g = Convert.ToInt32(hex.Substring(3, 2), 16), b = Convert.ToInt32(hex.Substring(5, 2), 16);
        return Math.Abs(a.R - r) <= tolerance && Math.Abs(a.G - g) <= tolerance && Math.Abs(a.B - b) <= tolerance;
    }
}
