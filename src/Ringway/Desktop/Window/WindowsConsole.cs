using System.Runtime.InteropServices;

namespace Ringway.Desktop;

/// <summary>
/// On Windows, a game started by a double-click gets a console window of its own beside the game's window.
/// Once the game's window is open, that console is hidden; one that the player started the game from
/// (a terminal with a shell in it) is left as it is, so the options and scenario runs still print there.
/// </summary>
static partial class WindowsConsole
{
    public static void HideIfOwnedAlone()
    {
        if (!OperatingSystem.IsWindows()) return;
        var console = GetConsoleWindow();
        if (console == IntPtr.Zero) return;
        // the processes attached to the console: only this one when Windows made the console for the game
        Span<uint> ids = stackalloc uint[2];
        if (GetConsoleProcessList(ref MemoryMarshal.GetReference(ids), (uint)ids.Length) == 1)
            _ = ShowWindow(console, 0); // hide
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();

    [LibraryImport("kernel32.dll")]
    private static partial uint GetConsoleProcessList(ref uint processIds, uint count);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ShowWindow(IntPtr window, int show);
}
