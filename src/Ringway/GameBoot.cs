using Ringway.Engine;

namespace Ringway;

/// <summary>What both hosts (window and scenario) need to start the game.</summary>
public sealed class BootOptions
{
    public string? DataDir;
    public Platform Platform = Platform.Desktop;
    public int Seed;
    public string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
}

public static class GameBoot
{
    /// <summary>Makes the runtime with the progress store, the clips, the scenes and the outside packages; loads no scene yet.</summary>
    public static Runtime Create(BootOptions o, DebugLog? earlyLog = null)
    {
        var dataDir = DataFolders.ResolveDataDir(o.DataDir);
        var log = earlyLog ?? new DebugLog();
        var store = ProgressStore.Open(Path.Combine(dataDir, "progress.json"), log);
        var clips = new ClipLibrary();
        Ringway.Game.SoundBank.AddTo(clips);
        var scenes = SceneFileSource.Load(o.ContentDir, Ringway.Game.ComponentAssemblies.All, clips);
        var rt = new Runtime(scenes, store, o.Seed, log);
        // what a kept run (a replay, a ghost) was made on, to tell a run of this content from one of another
        var fingerprint = ContentFingerprint.Of(o.ContentDir);
        rt.AddService(fingerprint);
        // each level's best run, for the ghost beside the next one
        var ghosts = new GhostFiles(Path.Combine(dataDir, "replays"), fingerprint, log);
        rt.AddService(ghosts);
        rt.AddService<Ringway.Game.IGhostRuns>(ghosts);
        foreach (var name in clips.Names) rt.Audio.Clips.Add(clips.Get(name)!);
        rt.Input.Platform = o.Platform;
        // the words the player reads, in English until the host switches to the player's language
        if (Ringway.Texts.FluentTexts.Load(o.ContentDir, log) is { } texts) rt.UseTexts(texts);
        Ringway.Game.LevelTable.InstallFromContent(rt, o.ContentDir);
        rt.Audio.Captions = LoadCaptions(o.ContentDir, clips);
        Ringway.Packages.Ads.HouseAdNetworks.InstallFromContent(rt, o.ContentDir);
        // the ad networks load, show and count down on real time, also while the game is paused
        if (rt.GetService<Ringway.Packages.Ads.HouseAdNetworks>() is { } ads) rt.AddFrameService(ads.Update);
        return rt;
    }

    /// <summary>The file of the words shown for the sounds that carry meaning, when the player has captions on.</summary>
    public const string CaptionsFile = "captions.json";

    /// <summary>Reads content/captions.json; null when the content has none (no sound shows a caption).</summary>
    /// <exception cref="SceneFileException">The file is there but wrong or unreadable, with one message naming it and what.</exception>
    public static Captions? LoadCaptions(string contentDir, ClipLibrary clips)
    {
        var path = Path.Combine(contentDir, CaptionsFile);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException($"{path}: the captions cannot be read: {e.Message}");
        }
        var captions = Captions.Parse(text, path);
        foreach (var clip in captions.Clips)
            if (clips.Get(clip) is null)
                throw new SceneFileException($"{path}: \"{clip}\" is not one of the game's sounds ({string.Join(", ", clips.Names.Order(StringComparer.Ordinal))})");
        return captions;
    }
}
