using Raylib_cs;
using Ringway.Engine;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

/// <summary>
/// The game's sounds on the sound card. Each clip becomes one raylib sound at start; one-shots
/// play on a small pool of aliases of it so that they overlap, and every audio source gets its
/// own alias as its voice (play, loop, stop). Looping sources and long clips count as music for
/// the volume settings, everything else as effects.
/// </summary>
sealed unsafe class RaylibAudio : IAudioOutput, IHostAudio, IDisposable
{
    const int OneShotVoices = 6;
    /// <summary>A clip at least this long (seconds) is music, whatever plays it.</summary>
    const float MusicLength = 8f;

    sealed class ClipSound
    {
        public required Sound Sound;
        public readonly Sound[] Pool = new Sound[OneShotVoices];
        public int PoolCount, Next;
        public bool Music;
    }

    sealed class Voice
    {
        public required AudioClip Clip;
        public required Sound Sound;
        public bool Loop, Playing;
        /// <summary>The volume and pitch last given to the sound, so that a source that changes them is followed.</summary>
        public float Volume = -1, Pitch = 1;
    }

    readonly Dictionary<AudioClip, ClipSound> sounds = new();
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<AudioSource> voiceKeys = new();
    float master = 1, music = 1, effects = 1;

    RaylibAudio() { }

    /// <summary>Opens the sound card and converts every clip; null (after one warning) when there is none.</summary>
    public static RaylibAudio? Open(ClipLibrary clips, DebugLog log)
    {
        // with no sound card the sound libraries complain at length on the terminal; the game says it once below
        QuietAlsa.Install();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            log.Warning("no sound device could be opened; the game runs silent");
            return null;
        }
        var a = new RaylibAudio();
        foreach (var n in clips.Names)
            if (clips.Get(n) is { } c) a.Convert(c);
        return a;
    }

    ClipSound? Convert(AudioClip c)
    {
        if (sounds.TryGetValue(c, out var cs)) return cs;
        if (c.Samples.Length == 0 || c.SampleRate <= 0) return null;
        fixed (float* p = c.Samples)
        {
            var wave = new Wave { SampleCount = (uint)c.Samples.Length, SampleRate = (uint)c.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            var snd = LoadSoundFromWave(wave); // the sound keeps its own converted copy
            if (!IsSoundValid(snd)) return null;
            cs = new ClipSound { Sound = snd, Music = c.Length >= MusicLength };
        }
        sounds[c] = cs;
        return cs;
    }

    public void SetVolumes(float masterVolume, float musicVolume, float effectsVolume)
    {
        master = masterVolume; music = musicVolume; effects = effectsVolume;
        SetMasterVolume(master);
        foreach (var (src, v) in voices) Follow(src, v, force: true);
    }

    /// <summary>A long clip is music (the radio), anything else an effect, looping or not (the engine, the horn).</summary>
    float VoiceVolume(AudioSource src, Voice v) =>
        Math.Clamp(src.volume, 0, 1) * (sounds.TryGetValue(v.Clip, out var cs) && cs.Music ? music : effects);

    public void Play(AudioSource source, AudioClip clip, bool oneShot)
    {
        var cs = Convert(clip);
        if (cs is null) return;
        if (oneShot)
        {
            // a free alias, or the one that started longest ago
            int pick = -1;
            for (int i = 0; i < cs.PoolCount; i++)
                if (!IsSoundPlaying(cs.Pool[i])) { pick = i; break; }
            if (pick < 0 && cs.PoolCount < OneShotVoices) { cs.Pool[cs.PoolCount] = LoadSoundAlias(cs.Sound); pick = cs.PoolCount++; }
            if (pick < 0) { pick = cs.Next; cs.Next = (cs.Next + 1) % OneShotVoices; StopSound(cs.Pool[pick]); }
            SetSoundVolume(cs.Pool[pick], Math.Clamp(source.volume, 0, 1) * (cs.Music ? music : effects));
            PlaySound(cs.Pool[pick]);
            return;
        }
        if (voices.TryGetValue(source, out var v) && v.Clip != clip)
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
            voices.Remove(source);
            voiceKeys.Remove(source);
            v = null;
        }
        if (v is null)
        {
            v = new Voice { Clip = clip, Sound = LoadSoundAlias(cs.Sound) };
            voices[source] = v;
            voiceKeys.Add(source);
        }
        v.Loop = source.loop;
        v.Playing = true;
        StopSound(v.Sound);
        Follow(source, v, force: true);
        PlaySound(v.Sound);
    }

    /// <summary>Gives the sound the source's volume and pitch where they changed.</summary>
    void Follow(AudioSource source, Voice v, bool force = false)
    {
        float volume = VoiceVolume(source, v), pitch = Math.Clamp(source.pitch, 0.25f, 4f);
        if (force || volume != v.Volume) { SetSoundVolume(v.Sound, volume); v.Volume = volume; }
        if (force || pitch != v.Pitch) { SetSoundPitch(v.Sound, pitch); v.Pitch = pitch; }
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Playing = false;
        StopSound(v.Sound);
    }

    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var v) && v.Playing && (v.Loop || IsSoundPlaying(v.Sound));

    public void Update()
    {
        for (int i = 0; i < voiceKeys.Count; i++)
        {
            var src = voiceKeys[i];
            var v = voices[src];
            if (!v.Playing) continue;
            Follow(src, v);
            if (IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) PlaySound(v.Sound);
            else v.Playing = false;
        }
    }

    /// <summary>The sources of an unloaded scene are gone: silence and free their voices (the new scene's stay).</summary>
    public void SceneChanged(Scene? current)
    {
        for (int i = voiceKeys.Count - 1; i >= 0; i--)
        {
            var src = voiceKeys[i];
            if (current is not null && src.Owner?.Scene == current) continue;
            var v = voices[src];
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
            voices.Remove(src);
            voiceKeys.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        SceneChanged(null);
        foreach (var cs in sounds.Values)
        {
            for (int i = 0; i < cs.PoolCount; i++) { StopSound(cs.Pool[i]); UnloadSoundAlias(cs.Pool[i]); }
            UnloadSound(cs.Sound);
        }
        sounds.Clear();
        CloseAudioDevice();
    }
}
