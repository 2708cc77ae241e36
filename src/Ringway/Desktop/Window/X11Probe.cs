/*
 * Loads libX11 at run time and calls it through function pointers, so a machine without the
 * library gets false instead of a failed start.
 */
using System.Runtime.InteropServices;

namespace Ringway.Desktop;

/// <summary>Opens and closes a connection to an X display, to learn whether a window could open there.</summary>
static unsafe class X11Probe
{
    public static bool CanOpen(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            // XOpenDisplay reads a C string, and GetBytes adds no terminating zero of its own.
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr dpy;
            fixed (byte* p = name) dpy = open(p);
            if (dpy == IntPtr.Zero) return false;
            // Must come before the finally block unloads the library this pointer leads into.
            close(dpy);
            return true;
        }
        catch (EntryPointNotFoundException) { return false; }
        finally { NativeLibrary.Free(lib); }
    }
}
