namespace Ringway.Engine;

/// <summary>
/// Plays named keyframed clips on its object and the object's children. A clip advances by frame
/// time (so it stands still while the game time scale is 0), from the frame after the one in which
/// it was played; its first pose shows at once. A once-clip holds its last pose at its end.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The default clip, which <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip;
    /// <summary>More clips that <see cref="Play(string)"/> can name.</summary>
    public AnimationClip?[] clips = Array.Empty<AnimationClip?>();
    /// <summary>Plays the default clip each time the component goes live (its object shown, it enabled).</summary>
    public bool playAutomatically;

    ClipPlayer? player;
    ClipPlayer Player => player ??= new ClipPlayer(this);

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => clip is not null && Start(clip);

    /// <summary>Plays the named clip from its start (also when it is playing); false when the component has no such clip.</summary>
    public bool Play(string clip) => Named(clip) is { } c && Start(c);

    /// <summary>True while any clip plays (a looping clip plays until stopped or replaced).</summary>
    public bool IsPlaying => player is { Playing: true };

    public bool IsPlayingClip(string clip) => player is { Playing: true } p && p.Clip!.Name == clip;

    /// <summary>Stops the clip where it is; its pose stays.</summary>
    public void Stop() => player?.Stop();

    AnimationClip? Named(string name)
    {
        if (clip?.Name == name) return clip;
        foreach (var c in clips)
            if (c?.Name == name) return c;
        return null;
    }

    bool Start(AnimationClip c)
    {
        if (Owner is null) return false;
        Player.Play(c);
        return true;
    }

    // A playing clip pauses while the component is not live and goes on where it was when it is again.
    protected internal override void OnLiveChanged(bool live)
    {
        if (live && playAutomatically && clip is not null) Play();
        else player?.Sync();
    }
}

/// <summary>
/// Chooses a looping clip from boolean parameters (a walker's "iswalk" switches idle to walk): the
/// state clip is clips[i] of the first true parameter i that has one, else the default clip. The
/// switch is at once, with no blend: the new clip starts from its start, and of the old clip's pose
/// only what the new clip does not animate stays. Each time the component goes live its state clip
/// starts over; parameters keep their values.
/// </summary>
public sealed class Animator : Component
{
    public AnimationClip? defaultClip;
    /// <summary>Parameter names, each false until set.</summary>
    public string[] parameters = Array.Empty<string>();
    /// <summary>One clip per parameter, in the same order.</summary>
    public AnimationClip?[] clips = Array.Empty<AnimationClip?>();

    bool[] values = Array.Empty<bool>();
    List<string>? unknownWarned;
    ClipPlayer? player;

    public void SetBool(string name, bool value)
    {
        int i = Array.IndexOf(parameters, name);
        if (i < 0) { WarnUnknown(name); return; }
        if (values.Length != parameters.Length) Array.Resize(ref values, parameters.Length);
        if (values[i] == value) return;
        values[i] = value;
        if (IsLive) Switch(restart: false);
    }

    public bool GetBool(string name)
    {
        int i = Array.IndexOf(parameters, name);
        return i >= 0 && i < values.Length && values[i];
    }

    /// <summary>The clip the parameters choose now (null: nothing plays).</summary>
    public AnimationClip? StateClip
    {
        get
        {
            for (int i = 0; i < values.Length && i < parameters.Length; i++)
                if (values[i] && i < clips.Length && clips[i] is { } c) return c;
            return defaultClip;
        }
    }

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? PlayingClip => player is { Playing: true } p ? p.Clip : null;

    void Switch(bool restart)
    {
        var next = StateClip;
        player ??= new ClipPlayer(this);
        if (next is null) { player.Stop(); return; }
        if (!restart && player.Playing && player.Clip == next) return;
        player.Play(next);
    }

    void WarnUnknown(string name)
    {
        unknownWarned ??= new List<string>();
        if (unknownWarned.Contains(name)) return;
        unknownWarned.Add(name);
        if (Owner?.Scene is { } s)
            s.Runtime.Log.Warning($"{Owner.Path}: Animator has no parameter \"{name}\" (its parameters: {string.Join(", ", parameters)})");
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            if (clips.Length != parameters.Length && Owner.Scene is { } s && player is null)
                s.Runtime.Log.Error($"{Owner.Path}: Animator has {parameters.Length} parameters and {clips.Length} clips; each parameter needs its clip");
            Switch(restart: true);
        }
        else player?.Sync();
    }
}
