using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ringway.Desktop;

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
