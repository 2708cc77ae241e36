using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// raylib's own screen capture: F12 writes screenshotNNN.png (and Ctrl+F12 a GIF) into the folder the game was
/// started from, numbered from 000 each run, beside the game's own F12 screenshot in the pictures folder.
/// raylib offers no switch for it. It writes into its storage base path, which points at the buffer that its
/// GetWorkingDirectory fills; aiming that buffer at a folder that is gone by the time F12 is pressed makes
/// raylib's write fail (it logs a warning of its own) and leaves no file anywhere.
/// </summary>
static class BuiltInCapture
{
    /// <summary>Call once, after the window is open. The game's working folder stays as it was.</summary>
    public static unsafe void Disable()
    {
        var here = Directory.GetCurrentDirectory();
        string? gone = null;
        try
        {
            gone = Directory.CreateTempSubdirectory("ringway-no-capture-").FullName;
            Directory.SetCurrentDirectory(gone);
            _ = GetWorkingDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* raylib keeps its own capture */ }
        finally
        {
            try { Directory.SetCurrentDirectory(here); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (gone is not null)
                try { Directory.Delete(gone); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
