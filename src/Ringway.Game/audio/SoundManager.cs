using Ringway.Engine;

namespace Ringway.Game;

/// <summary>The one sound player of a scene. (Bodies being written on branch `level`.)</summary>
public sealed class SoundManager : Script
{
    public AudioSource? source1;
    public AudioSource? source2;
    public AudioClip? buttonclick;
    public AudioClip? HornSoundclip;
    public AudioClip? hurrahSound;
    public AudioClip? signalClip;
    public AudioClip? crashclip;
    public AudioClip[] radiosounds = Array.Empty<AudioClip>();
    int count;

    public void ButtonClickSound() { }
    public void HornSound() { }
    public void HornSoundoff() { }
    public void signalBlinkSounds() { }
    public void RadioSounds() { }
    public void ChildHurrah() { }
    public void CrashSound() { }
}
