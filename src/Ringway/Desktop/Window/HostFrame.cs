using System.Numerics;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>What a host read from its devices for one frame, in the widgets' units (the reference screen).</summary>
public struct HostFrameInput
{
    /// <summary>The frame's length (unscaled seconds).</summary>
    public float Dt;
    public Vector2 Pointer;
    public bool PointerWentDown, PointerDown, PointerWentUp;
    /// <summary>The host used this frame's presses itself (one of its keys, a click that closed its help): the game gets none.</summary>
    public bool HostUsedInput;
    /// <summary>Escape or gamepad B went down this frame (it closes a covering ad).</summary>
    public bool BackWent;
}

/// <summary>What a host does beside the frame when the host frame acts: the window records it and saves its settings; a scenario does nothing.</summary>
public interface IHostFrameEvents
{
    /// <summary>A host screen opened or closed; <paramref name="byScene"/>: a scene's button asked for it (a replay opens those by itself).</summary>
    void ScreenChanged(HostScreen screen, bool open, bool byScene);
    /// <summary>The frame's presses were kept from the game though none of the host's screens is open.</summary>
    void Blocked();
    /// <summary>Escape or gamepad B closed the ad that covered the game.</summary>
    void AdClosed();
    /// <summary>The window's close button asked the game (after the host screens closed, before anything is pressed).</summary>
    void CloseButton();
}

/// <summary>A full-screen ad over the game, as the host frame routes to it.</summary>
public interface IHostAdCover
{
    bool Covers { get; }
    /// <summary>A press of the pointer on the ad (its close or skip button, or the ad itself).</summary>
    void Press(Vector2 reference);
    /// <summary>Closes an interstitial, skips a video (what Escape does).</summary>
    void Close();
}

/// <summary>What plays the game's sounds in a host: voices of a scene that went stop.</summary>
public interface IHostAudio
{
    void SceneChanged(Scene? current);
}

/// <summary>
/// One frame of a host, the same for the window, for a scenario run as the window runs it ("window") and for a
/// replay watched in the window. A host frame goes in this order:
/// <list type="number">
/// <item>The host reads its devices: the runtime's input, the router's gamepad (<see cref="WidgetRouter.Pad"/>),
/// the pointer. Its own keys come first (F1 help, F2 settings, F12 and the like; Escape or gamepad B closes an open
/// host screen; a click closes the help screen): a key or click used so is the host's alone
/// (<see cref="HostFrameInput.HostUsedInput"/>).</item>
/// <item><see cref="Route"/> gives the frame's presses to the first of these that takes them:
/// <list type="bullet">
/// <item>a host screen (settings, help) that is open, or the host's own key or click: the game gets nothing, its keys
/// are still watched so that one held across does not press when the screen closes;</item>
/// <item>a full-screen ad that covers the game: a pointer press goes to the ad, Escape or gamepad B closes it, and
/// whatever the game held is let go;</item>
/// <item>the game's widgets: the shortcut keys and the focus first, then the pointer; an open dialog keeps every
/// press inside it, else the screen (menu or HUD) gets it.</item>
/// </list></item>
/// <item>The engine's frame (<see cref="Runtime.RunFrame"/>). A scene change in it is heard through
/// <see cref="Runtime.SceneLoaded"/>: the host's audio stops the old scene's voices, once per change.</item>
/// <item>The host's own after-frame work (the recording), then the drawing.</item>
/// </list>
/// The host screens open here (<see cref="Open"/>, also when a scene's button asks for one) and close here
/// (<see cref="Close"/>): while any is open the game's time stands still (<see cref="HostPause"/>), and opening one
/// lets go of what the game's widgets held.
/// </summary>
public sealed class HostFrame
{
    readonly Runtime rt;
    readonly IHostFrameEvents? events;
    readonly IHostAdCover? ads;
    readonly IHostAudio? audio;
    readonly HostPause pause;
    bool answersScene;

    public HostFrame(Runtime rt, IHostFrameEvents? events = null, IHostAdCover? ads = null, IHostAudio? audio = null)
    {
        this.rt = rt; this.events = events; this.ads = ads; this.audio = audio;
        pause = new HostPause(rt.Clock);
        rt.SceneLoaded += Loaded;
        AnswersSceneButtons = true;
    }

    public bool HelpOpen { get; private set; }
    public bool SettingsOpen { get; private set; }
    public bool AnyScreenOpen => HelpOpen || SettingsOpen;

    /// <summary>
    /// Whether a scene's button that asks for a host screen opens it here (<see cref="WidgetRouter.HostScreenRequested"/>).
    /// A window that plays a replay turns this off: the replay's own frame opens them as they were opened.
    /// </summary>
    public bool AnswersSceneButtons
    {
        get => answersScene;
        set
        {
            if (value == answersScene) return;
            answersScene = value;
            if (value) rt.Widgets.HostScreenRequested += FromScene;
            else rt.Widgets.HostScreenRequested -= FromScene;
        }
    }

    void FromScene(HostScreen s) => Open(s, byScene: true);

    void Loaded(Scene scene) => audio?.SceneChanged(scene);

    /// <summary>Opens a host screen (nothing when it is open already): the game stops and lets go of what it held.</summary>
    public void Open(HostScreen s, bool byScene = false)
    {
        if (IsOpen(s)) return;
        Set(s, true);
        pause.Hold();
        rt.Widgets.CancelAll();
        events?.ScreenChanged(s, open: true, byScene);
    }

    /// <summary>Closes a host screen (nothing when it is closed): the game's time goes on once none is open.</summary>
    public void Close(HostScreen s)
    {
        if (!IsOpen(s)) return;
        Set(s, false);
        pause.Release();
        events?.ScreenChanged(s, open: false, byScene: false);
    }

    public void CloseAll()
    {
        Close(HostScreen.Settings);
        Close(HostScreen.Help);
    }

    public bool IsOpen(HostScreen s) => s == HostScreen.Settings ? SettingsOpen : HelpOpen;

    void Set(HostScreen s, bool open)
    {
        if (s == HostScreen.Settings) SettingsOpen = open; else HelpOpen = open;
    }

    /// <summary>
    /// The window's close button: the host screens close, everything held is let go, and the live button of the
    /// first of these handlers that has one is pressed (the main menu's exit popup); false when none is live.
    /// </summary>
    public bool CloseButton(IReadOnlyList<string> handlers)
    {
        CloseAll();
        events?.CloseButton();
        rt.Widgets.CancelAll();
        return rt.Widgets.PressFirst(handlers);
    }

    /// <summary>The frame's presses, to the first that takes them (see the order above).</summary>
    public void Route(in HostFrameInput f)
    {
        var router = rt.Widgets;
        if (AnyScreenOpen || f.HostUsedInput)
        {
            if (!AnyScreenOpen) events?.Blocked(); // a replay would not know this frame was kept from the game
            router.Keys(f.Dt, blocked: true);
            return;
        }
        if (ads is { Covers: true })
        {
            // a full-screen ad takes every press until it closes; a button held when it opened is let go
            router.CancelAll();
            router.Keys(f.Dt, blocked: true);
            if (f.PointerWentDown) ads.Press(f.Pointer);
            // Escape (or gamepad B) closes an interstitial and skips a video, as their close and skip buttons do
            else if (f.BackWent) { events?.AdClosed(); ads.Close(); }
            return;
        }
        router.Keys(f.Dt);
        router.Pointer(f.Pointer, f.PointerWentDown, f.PointerDown, f.PointerWentUp);
    }

    /// <summary><see cref="Route"/>, then the engine's frame.</summary>
    public void Frame(in HostFrameInput f)
    {
        Route(f);
        rt.RunFrame(f.Dt);
    }

    /// <summary>Hears no more of the runtime, which may live on (a replay's frame, when the player takes over); its screens stay as they are.</summary>
    public void Detach()
    {
        AnswersSceneButtons = false;
        rt.SceneLoaded -= Loaded;
    }
}
