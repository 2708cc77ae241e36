using System.Globalization;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// When the window's run is written: F9 asks for the run so far (a file named with the date and the level),
/// and a level that ends (one of the content's "finished" log lines) keeps its run as last.scenario; a run kept
/// as its level's best (<see cref="GhostFiles"/>) is written as best-level3.scenario too. All are written after
/// the frame, so the file ends with the frame's end state.
/// </summary>
public sealed class ReplayKeeper
{
    public const string LastName = "last.scenario";

    readonly RunRecorder recorder;
    readonly Runtime rt;
    readonly ReplayContent content;
    readonly string folder;
    bool finished, asked;
    string? best;

    public ReplayKeeper(RunRecorder recorder, Runtime rt, ReplayContent content, string folder)
    {
        this.recorder = recorder; this.rt = rt; this.content = content; this.folder = folder;
        rt.Log.Written += Notice;
        // a level's best run keeps its replay beside its ghost
        if (rt.GetService<GhostFiles>() is { } ghosts) ghosts.KeptRun += RequestBest;
    }

    void Notice(LogEntry e)
    {
        if (content.FinishedLog.Contains(e.Text)) finished = true;
    }

    /// <summary>F9: the run so far, written after this frame.</summary>
    public void RequestSave() => asked = true;

    /// <summary>A level's best run was kept (its ghost): its replay is written after this frame under the same name (<c>best-level3.scenario</c>).</summary>
    public void RequestBest(string name) => best = name + ".scenario";

    /// <summary>A run saved with F9, by its path (the window says so on screen).</summary>
    public event Action<string>? SavedByPlayer;

    /// <summary>After the engine's frame and the recorder's <see cref="RunRecorder.EndFrame"/>: writes what was asked for.</summary>
    public void AfterFrame(DateTime now)
    {
        if (asked)
        {
            asked = false;
            if (Save(recorder.FileName(rt, content, now), "saved with F9", now) is { } path) SavedByPlayer?.Invoke(path);
        }
        if (finished)
        {
            finished = false;
            Save(LastName, "the last finished level", now);
        }
        if (best is { } name)
        {
            best = null;
            Save(name, "the best run of its level", now);
        }
    }

    /// <summary>Writes the run as it stands into the folder; the path, or null when it could not be written (logged).</summary>
    public string? Save(string name, string why, DateTime now)
    {
        var path = Path.Combine(folder, name);
        try
        {
            var text = recorder.Text(rt, content, $"{why}, {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}, {recorder.Frames} frames");
            DiskAccess.Real.WriteReplacing(path, f => f.Write(System.Text.Encoding.UTF8.GetBytes(text)));
            rt.Log.Info($"replay saved: {path} ({recorder.Frames} frames)");
            if (text.Length > InputFile.MaxScenarioBytes)
                rt.Log.Warning($"the replay {path} is longer than a scenario may be ({InputFile.MaxScenarioBytes / (1024 * 1024)} MB): the run since the window opened is too long to play back");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rt.Log.Warning($"replay could not be written to {path}: {e.Message}");
            return null;
        }
    }
}
