namespace Ringway.Desktop;

/// <summary>
/// Keeps the ALSA library's own error lines off the terminal: a handler that drops them is installed in the
/// library before the sound device is opened (the audio code loads the same library and so uses it too).
/// Where there is no ALSA library, nothing happens.
/// </summary>
static unsafe class QuietAlsa
{
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // the library keeps the handle loaded for the rest of the run, as the audio code would
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&Drop);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Drop(byte* file, int line, byte* function, int err, byte* format) { }
}
