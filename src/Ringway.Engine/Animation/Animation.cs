namespace Ringway.Engine;

// STUB: to be filled in (clips as data, sampling each frame).

/// <summary>Plays named keyframed clips on its object and the object's children.</summary>
public sealed class Animation : Component
{
    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => false;
    /// <summary>Plays the named clip from its start; false when the component has no such clip.</summary>
    public bool Play(string clip) => false;
    /// <summary>True while any clip plays (a looping clip plays until stopped or replaced).</summary>
    public bool IsPlaying => false;
    public bool IsPlayingClip(string clip) => false;
    public void Stop() { }
}

/// <summary>Chooses a looping clip from boolean parameters (a walker's "iswalk" switches idle to walk).</summary>
public sealed class Animator : Component
{
    public void SetBool(string name, bool value) { }
    public bool GetBool(string name) => false;
}
