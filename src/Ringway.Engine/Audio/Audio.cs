namespace Ringway.Engine;

/// <summary>A sound: mono samples in −1..1 at a sample rate. Clips are made once, when the game starts.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}

/// <summary>The named clips of the game; scene files refer to clips by these names.</summary>
public sealed class ClipLibrary
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    public void Add(AudioClip clip) => clips[clip.Name] = clip;
    public AudioClip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;
    public IEnumerable<string> Names => clips.Keys;
}

/// <summary>Where sounds go: the sound card in the window, nowhere headless.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip. A one-shot overlaps whatever else plays; a source play replaces the source's own voice.</summary>
    void Play(AudioSource source, AudioClip clip, bool oneShot);
    void Stop(AudioSource source);
    /// <summary>Whether the source's own (non one-shot) voice still sounds.</summary>
    bool IsPlaying(AudioSource source);
    void Update();
}

public readonly record struct PlayedSound(string Source, string Clip, bool OneShot);

/// <summary>
/// The game's audio: every play goes through here, so headless runs can list what was played.
/// Without an output, source playback is timed by the unscaled clock.
/// </summary>
public sealed class AudioSystem
{
    readonly Runtime runtime;
    readonly List<PlayedSound> played = new();

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    public ClipLibrary Clips { get; } = new();
    public IAudioOutput? Output { get; set; }
    /// <summary>The lines shown for the sounds that have a caption, while the player has captions on; null when the game gives none.</summary>
    public Captions? Captions { get; set; }

    bool? recordPlays;

    /// <summary>The sounds started since the last <see cref="TakePlayed"/> (for scenario dumps).</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Whether plays are listed in <see cref="Played"/>. Unless set, only while no output is
    /// attached (headless runs and tests): in the window nobody takes the list, and it would grow with every sound.</summary>
    public bool RecordPlays { get => recordPlays ?? Output is null; set => recordPlays = value; }

    public List<PlayedSound> TakePlayed()
    {
        var l = new List<PlayedSound>(played);
        played.Clear();
        return l;
    }

    internal void Play(AudioSource src, AudioClip clip, bool oneShot)
    {
        if (RecordPlays) played.Add(new PlayedSound(src.Owner.Name, clip.Name, oneShot));
        if (Captions is { } captions && runtime.Comfort.Captions) captions.Heard(clip.Name);
        if (!oneShot) src.playingUntil = src.Loop ? double.PositiveInfinity : runtime.Clock.UnscaledTime + clip.Length;
        Output?.Play(src, clip, oneShot);
    }

    internal void Stop(AudioSource src)
    {
        src.playingUntil = double.NegativeInfinity;
        Output?.Stop(src);
    }

    /// <summary>
    /// Whether the source's clip plays, by the clock: the length of the clip from its start (forever when it
    /// loops). The sound card is not asked: what a game decides from it must come out the same in a window
    /// and headless, so a recorded run replays to the same end.
    /// </summary>
    internal bool IsPlaying(AudioSource src) => runtime.Clock.UnscaledTime < src.playingUntil;

    internal void Update()
    {
        Captions?.Update(runtime.Clock.UnscaledTime, runtime.Comfort.Captions, runtime.Texts);
        Output?.Update();
    }
}

/// <summary>A sound source on a scene object: an assigned clip that plays, loops and stops, plus one-shots.</summary>
public sealed class AudioSource : Component
{
    internal double playingUntil = double.NegativeInfinity;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    /// <summary>Playback speed and pitch, 1 as recorded; followed while the clip plays (an engine's revs).</summary>
    public float pitch = 1f;
    public bool playOnAwake;

    public AudioClip? Clip { get => clip; set => clip = value; }
    public bool Loop { get => loop; set => loop = value; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f; }

    /// <summary>Plays the assigned clip from its start (restarting it).</summary>
    public void Play()
    {
        if (clip is null || Owner?.Scene is null) return;
        Runtime.Audio.Play(this, clip, oneShot: false);
    }

    public void Stop()
    {
        if (Owner?.Scene is null) return;
        Runtime.Audio.Stop(this);
    }

    /// <summary>Plays a clip once without touching the assigned clip; one-shots overlap.</summary>
    public void PlayOneShot(AudioClip? c)
    {
        if (c is null || Owner?.Scene is null) return;
        Runtime.Audio.Play(this, c, oneShot: true);
    }

    public bool IsPlaying => Owner?.Scene is not null && Runtime.Audio.IsPlaying(this);

    protected internal override void OnLiveChanged(bool live)
    {
        if (live && playOnAwake && !IsPlaying) Play();
        else if (!live && Owner.Scene is not null) Stop();
    }
}
