using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ringway.Desktop;

/// <summary>
/// The left mouse button as a sequence of window-system events rather than raylib's per-frame state, which
/// loses a press and release that both arrive before one frame looks (a touchpad's tap-to-click, a fast
/// mouse). Each frame takes at most one change from the queue, so every press and every release gets a
/// frame of its own: a press and release inside one frame make a press this frame and the release the next.
/// </summary>
public sealed class MouseButtonQueue
{
    public const int LeftButton = 0;
    readonly (int Button, bool Down)[] ring = new (int, bool)[64];
    int head, count;
    bool down;

    /// <summary>Events waiting, oldest first (for checks).</summary>
    public int Pending => count;

    /// <summary>Records one event; when the queue is full the oldest is dropped.</summary>
    public void Record(int button, bool isDown)
    {
        if (count == ring.Length) { head = (head + 1) % ring.Length; count--; }
        ring[(head + count) % ring.Length] = (button, isDown);
        count++;
    }

    /// <summary>The left button for one frame: whether it went down, is down, went up.</summary>
    public (bool WentDown, bool IsDown, bool WentUp) NextFrame()
    {
        bool wentDown = false, wentUp = false;
        while (count > 0)
        {
            var (button, isDown) = ring[head];
            // other buttons, and a repeat of the state the game already has, change nothing
            if (button != LeftButton || isDown == down) { Pop(); continue; }
            if (wentDown || wentUp) break; // one change a frame: the rest waits for the next
            Pop();
            down = isDown;
            if (isDown) wentDown = true; else wentUp = true;
        }
        return (wentDown, down, wentUp);
    }

    void Pop()
    {
        head = (head + 1) % ring.Length;
        count--;
    }
}

/// <summary>
/// Hears the window's mouse button events as they happen. raylib keeps the GLFW it is built with to itself
/// (libraylib exports none of its functions), but the library ships with its symbol table, which names
/// them: <see cref="Install"/> finds glfwGetCurrentContext and glfwSetMouseButtonCallback there, checks the
/// table against the library actually loaded (an exported function must sit where the table says), and
/// sets a callback of ours that records each event in <see cref="Queue"/> and then calls the one raylib set,
/// so raylib's own mouse state goes on as before. Where any of that is missing (a stripped library, another
/// system), nothing is installed and the per-frame state serves as before.
/// </summary>
public static unsafe class GlfwMouseButtons
{
    public static readonly MouseButtonQueue Queue = new();
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Call once, on the main thread, after the window is open. Returns why it could not, or null.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "only looked for on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return "raylib's library was not found";
        if (!NativeLibrary.TryGetExport(lib, "PollInputEvents", out var anchor)) return "raylib exports no PollInputEvents";
        if (LibraryOf(anchor) is not { } loaded) return "the loaded library's file and base were not found";
        var syms = ElfSymbols.Read(loaded.Path, "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (syms is null) return $"{loaded.Path} has no symbol table";
        if (!syms.TryGetValue("PollInputEvents", out var anchorValue) || loaded.Base + (nint)anchorValue != anchor)
            return "the symbol table does not match the library loaded";
        if (!syms.TryGetValue("glfwGetCurrentContext", out var getContext) || !syms.TryGetValue("glfwSetMouseButtonCallback", out var setCallback))
            return "the library's symbol table names no GLFW mouse button callback";

        var current = (delegate* unmanaged[Cdecl]<IntPtr>)(loaded.Base + (nint)getContext);
        var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(loaded.Base + (nint)setCallback);
        var window = current();
        if (window == IntPtr.Zero) return "no window is current";
        previous = set(window, &OnButton);
        Installed = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_RELEASE 0, GLFW_PRESS 1
        Queue.Record(button, action != 0);
        if (previous != null) previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName, Base, SymbolName, SymbolAddress;
    }

    /// <summary>The file and load address of the library holding this code address (dladdr).</summary>
    static (string Path, nint Base)? LibraryOf(IntPtr address)
    {
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(name, out var libc)) continue;
            if (!NativeLibrary.TryGetExport(libc, "dladdr", out var f)) continue;
            var dladdr = (delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)f;
            DlInfo info;
            if (dladdr(address, &info) == 0 || info.FileName == IntPtr.Zero) return null;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            return path is null ? null : (path, info.Base);
        }
        return null;
    }
}

/// <summary>Reads named entries of a 64-bit little-endian ELF file's symbol table (.symtab).</summary>
public static class ElfSymbols
{
    /// <summary>The values (addresses from the load base) of those of the names the table holds; null when the file has no table.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        ulong shoff = U64(f, 0x28);
        int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
        const int symTab = 2;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > f.Length || U32(f, sh + 4) != symTab) continue;
            long off = (long)U64(f, sh + 0x18), size = (long)U64(f, sh + 0x20), entsize = (long)U64(f, sh + 0x38);
            int link = (int)U32(f, sh + 0x28);
            long strSh = (long)shoff + (long)link * shentsize;
            if (entsize < 24 || off + size > f.Length || strSh + 64 > f.Length) return null;
            long strOff = (long)U64(f, strSh + 0x18), strSize = (long)U64(f, strSh + 0x20);
            if (strOff + strSize > f.Length) return null;
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                long nameAt = strOff + U32(f, s);
                ulong value = U64(f, s + 8);
                if (value == 0 || nameAt >= strOff + strSize) continue;
                foreach (var n in names)
                    if (!found.ContainsKey(n) && NameIs(f, nameAt, n)) found[n] = value;
            }
            return found;
        }
        return null;
    }

    static bool NameIs(byte[] f, long at, string name)
    {
        if (at + name.Length >= f.Length) return false;
        for (int i = 0; i < name.Length; i++)
            if (f[at + i] != name[i]) return false;
        return f[at + name.Length] == 0;
    }

    static int U16(byte[] f, long at) => f[at] | f[at + 1] << 8;
    static uint U32(byte[] f, long at) => BitConverter.ToUInt32(f, (int)at);
    static ulong U64(byte[] f, long at) => BitConverter.ToUInt64(f, (int)at);
}
