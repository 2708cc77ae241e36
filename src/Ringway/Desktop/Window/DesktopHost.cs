using Ringway.Engine;
using Ringway.Packages.Ads;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>The game in a native window.</summary>
public static partial class DesktopHost
{
    /// <summary>The longest frame the game is told about: after a stall the physics catches up at most this far.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>
    /// Why no window can open here, or null when one can. raylib dies instead of failing when its
    /// window cannot be made, so the X display is tried first (the window is an X11 one; on a
    /// Wayland desktop it goes through XWayland).
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "no display found (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "no X display found: the window needs one and only WAYLAND_DISPLAY is set (is XWayland running?)";
        return X11Probe.CanOpen(x) ? null : $"the X display {x} cannot be opened";
    }

    public static int Run(DesktopOptions options)
    {
        if (DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"ringway: {problem}; to play without a window try 'ringway scenario FILE'");
            return 2;
        }

        // the player's files; an explicit data folder holds everything, so test runs stay in their sandbox
        var dataDir = DataFolders.ResolveDataDir(options.Boot.DataDir);
        bool sandboxed = !string.IsNullOrEmpty(options.Boot.DataDir);
        var configDir = sandboxed ? dataDir : DataFolders.ConfigDir();
        var logDir = sandboxed ? dataDir : DataFolders.StateDir();

        var bootLog = new DebugLog();
        using var logFile = new LogFile(logDir);
        bootLog.Written += logFile.Write;
        bootLog.Written += Echo;
        bootLog.Info($"ringway starting; data folder {dataDir}");

        var game = GameSettings.Load(options.Boot.ContentDir, bootLog);
        var settingsFile = new SettingsFile(Path.Combine(configDir, SettingsFile.FileName), bootLog);
        var settings = settingsFile.Load(game.Defaults);

        // the game boots (sounds made, scenes read and compiled, ads set up) while the main thread opens the
        // window: neither needs the other, and together they are most of the wait for the first frame
        FontAtlas.Start(FontFinder.ForGame(options.Boot.ContentDir), TextDrawer.AtlasSize, TextGlyphs.For(options.Boot.ContentDir, FontLanguage(settings)));
        var booting = options.RuntimeFactory is null ? Task.Run(() => GameBoot.Create(options.Boot, bootLog)) : null;
        try { Window.Open(options, settings); }
        catch (WindowUnavailableException e)
        {
            bootLog.Error($"{e.Message}; to play without a window try 'ringway scenario FILE'"); // also on the terminal
            return 2;
        }
        WindowsConsole.HideIfOwnedAlone();

        Runtime rt;
        try { rt = options.RuntimeFactory?.Invoke() ?? booting!.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            // one clear line naming what is wrong, never a stack trace (also kept in the log file)
            CloseWindow();
            bootLog.Written -= Echo;
            bootLog.Error($"the game cannot start: {e.Message}");
            Console.Error.WriteLine($"ringway: {e.Message}");
            return 2;
        }
        if (options.StartScene < 0 || options.StartScene >= rt.Scenes.SceneCount)
        {
            CloseWindow();
            Console.Error.WriteLine($"ringway: --scene {options.StartScene} is not in the build (0 to {rt.Scenes.SceneCount - 1})");
            return 2;
        }

        if (rt.Log != bootLog)
        {
            // a runtime made elsewhere has its own log: it takes over, with the earlier lines copied in for the console
            for (int i = 0; i < bootLog.RecentCount; i++) rt.Log.Write(bootLog.Recent(i).Level, bootLog.Recent(i).Text);
            bootLog.Written -= logFile.Write;
            bootLog.Written -= Echo;
            rt.Log.Written += logFile.Write;
            rt.Log.Written += Echo;
        }

        // the player's settings file may override the build's ad ids and links (content/ads.json)
        if (settings.Build.Count > 0)
            rt.GetService<HouseAdNetworks>()?.Config.Override(settings.Build, $"player settings {settingsFile.Path} (build)", rt.Log);
        rt.GetService<HouseAdNetworks>()?.ApplyAdsEnabled(settings.HouseAds); // the player's switch, before any scene asks for an ad
        if (rt.GetService<GhostFiles>() is { } ghosts) ghosts.Shown = settings.Ghost; // the player's "ghost" switch
        settings.CopyComfortTo(rt.Comfort); // UI size, reduced motion, captions, high contrast, the camera
        StartLanguage(rt, settings, settingsFile);
        rt.Urls = new SystemBrowser(rt.Log);

        Window window;
        try { window = new Window(rt, options, game, settings, settingsFile, logFile); }
        catch (WindowUnavailableException e)
        {
            rt.Log.Error($"{e.Message}; to play without a window try 'ringway scenario FILE'"); // also on the terminal
            return 2;
        }
        using var _ = window;
        try { return window.Run(); }
        catch (Exception e)
        {
            // a fault in the engine itself (game code is guarded frame by frame): say where, keep the log, close the window
            rt.Log.Error($"the game stopped: {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}".TrimEnd());
            logFile.Flush();
            return 1;
        }
    }

    /// <summary>
    /// The language whose letters the text font's atlas holds from the start: the player's, or at the first start the
    /// system locale's (the one <see cref="StartLanguage"/> then keeps).
    /// </summary>
    static string FontLanguage(PlayerSettings settings) =>
        settings.Language.Length > 0 ? settings.Language : Ringway.Texts.LanguageChoice.FromLocale(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The game's words in the player's language; at the first start (none chosen yet) the system locale's, kept in
    /// the settings file from then on.
    /// </summary>
    static void StartLanguage(Runtime rt, PlayerSettings settings, SettingsFile settingsFile)
    {
        if (settings.Language.Length == 0)
        {
            settings.Language = Ringway.Texts.LanguageChoice.FromLocale(Environment.GetEnvironmentVariable);
            settingsFile.Save(settings);
        }
        if (!rt.SetLanguage(settings.Language))
            rt.Log.Warning($"there are no messages in {settings.Language}: the game shows English");
    }

    /// <summary>Warnings and errors also go to the terminal the game was started from.</summary>
    static void Echo(LogEntry e)
    {
        if (e.Level != LogLevel.Info) Console.Error.WriteLine($"ringway: {LogFile.Level(e.Level).ToLowerInvariant()}: {ControlText.Escape(e.Text)}");
    }
}
