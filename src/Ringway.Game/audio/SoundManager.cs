using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The one sound player of a scene; every script that makes a sound calls it by name. source1 is the
/// radio; source2 plays everything else: one-shots overlap each other and the horn, and the horn is
/// source2's own clip, so releasing the horn stops source2.
/// </summary>
public sealed class SoundManager : Script
{
    public AudioSource? source1;
    public AudioSource? source2;
    public AudioClip? buttonclick;
    public AudioClip? HornSoundclip;
    public AudioClip? hurrahSound;
    public AudioClip? signalClip;
    public AudioClip? crashclip;
    /// <summary>The chime of a ring taken (the bus's sounds play it beside the ring's own signal).</summary>
    public AudioClip? chimeclip;
    /// <summary>The bus touching a traffic car.</summary>
    public AudioClip? bumpclip;
    public AudioClip[] radiosounds = Array.Empty<AudioClip>();
    int count;

    public void ButtonClickSound() => source2!.PlayOneShot(buttonclick);

    public void HornSound()
    {
        source2!.clip = HornSoundclip;
        source2.Play();
    }

    public void HornSoundoff()
    {
        source2!.clip = HornSoundclip;
        source2.Stop();
    }

    public void signalBlinkSounds() => source2!.PlayOneShot(signalClip);

    /// <summary>Plays the next radio clip. The press after the last clip only starts the list over and
    /// leaves the current song playing; the radio has no off switch.</summary>
    public void RadioSounds()
    {
        if (count >= radiosounds.Length)
        {
            count = 0;
            return;
        }
        source1!.clip = radiosounds[count];
        source1.Play();
        count++;
    }

    public void ChildHurrah() => source2!.PlayOneShot(hurrahSound);

    public void CrashSound() => source2!.PlayOneShot(crashclip);

    public void RingChime() => source2!.PlayOneShot(chimeclip);

    public void BumpSound() => source2!.PlayOneShot(bumpclip);
}
