namespace Ringway.Scenario;

// How much the game holds: for long runs that must not grow (routines, objects, managed memory).
internal sealed partial class ScenarioSession
{
    /// <summary>
    /// The frame, the scene, the time scale, the open dialog (null for none), the routines running, the
    /// objects of the scene, and the managed memory in use after a full collection (bytes).
    /// </summary>
    [ScenarioCommand("stats", "stats")]
    void Stats(CommandArgs a)
    {
        a.Arity(0, 0);
        var scene = Scene;
        var rt = Runtime;
        int objects = 0;
        foreach (var _ in scene.AllObjects()) objects++;
        var dialog = rt.Widgets.OpenDialog?.Owner.Path;
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        Print(w =>
        {
            w.WriteNumber("frame", rt.Clock.FrameCount);
            w.WriteNumber("scene", rt.SceneIndex);
            w.WritePropertyName("timeScale"); JsonOut.Number(w, rt.Clock.TimeScale);
            if (dialog is null) w.WriteNull("dialog"); else w.WriteString("dialog", dialog);
            w.WriteNumber("routines", scene.Routines.Count);
            w.WriteNumber("objects", objects);
            w.WriteNumber("managedBytes", managed);
        });
    }

    /// <summary>The runtime as it stands (null before the first command that needs it), for tests that play along.</summary>
    internal Engine.Runtime? LiveRuntime => runtime;
}
