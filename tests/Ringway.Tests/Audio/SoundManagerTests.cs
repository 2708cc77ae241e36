/*
 * Checks which clip each sound goes out with and on which of the two audio sources, by reading
 * back the plays that the runtime's audio has recorded. The constructor builds a sound manager
 * with a radio source and an effects source and runs one frame. xunit constructs the class anew
 * for every test case, so each case starts with silent sources and an empty record. The tests then
 * call the sound manager directly and compare the record with the state of the sources.
 */
using Ringway.Engine;
using Ringway.Game;
using Ringway.Tests.Engine;
using Xunit;

namespace Ringway.Tests.Audio;

public class SoundManagerTests
{
    readonly Runtime rt = new(new CodeScenes(_ => { }), ProgressStore.InMemory());
    readonly SoundManager sound;
    readonly AudioSource radio, effects;
    static readonly AudioClip[] Songs = { Clip("radio1", 20), Clip("radio2", 20), Clip("radio3", 20) };

    /// <summary>
    /// The sample count is the length times the rate of 100: 0.5 s gives 50 silent samples, and a
    /// 20 s song gives 2000.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 100)], 100);

    public SoundManagerTests()
    {
        var scene = rt.NewEmptyScene();
        var o = new SceneObject("SoundManager");
        radio = o.Add(new SceneObject("Radio")).AddComponent(new AudioSource());
        effects = o.Add(new SceneObject("Effects")).AddComponent(new AudioSource { loop = true });
        sound = o.AddComponent(new SoundManager
        {
            source1 = radio, source2 = effects,
            buttonclick = Clip("buttonclick"), HornSoundclip = Clip("horn"), hurrahSound = Clip("hurrah"),
            signalClip = Clip("signal"), crashclip = Clip("crash"), bumpclip = Clip("bump"), radiosounds = Songs,
        });
        scene.AddRoot(o);
        rt.RunFrame(1 / 60f);
    }

    [Theory]
    [InlineData(nameof(SoundManager.ButtonClickSound), "buttonclick")]
    [InlineData(nameof(SoundManager.signalBlinkSounds), "signal")]
    [InlineData(nameof(SoundManager.ChildHurrah), "hurrah")]
    [InlineData(nameof(SoundManager.CrashSound), "crash")]
    [InlineData(nameof(SoundManager.BumpSound), "bump")]
    public void Effects_are_one_shots_on_the_second_source_that_leave_its_clip_alone(string op, string clip)
    {
        // The operation arrives by name, so it is looked up by reflection; nameof in the cases
        // keeps those names checked by the compiler.
        typeof(SoundManager).GetMethod(op)!.Invoke(sound, null);
        Assert.Equal(new[] { new PlayedSound("Effects", clip, true) }, rt.Audio.Played);
        Assert.Null(effects.clip);
        Assert.False(effects.IsPlaying);
    }

    [Fact]
    public void The_horn_sounds_while_held_under_one_shots_and_stops_on_release()
    {
        sound.HornSound();
        Assert.Same(sound.HornSoundclip, effects.clip);
        // The signal comes after the horn and a frame follows, so the next check shows that a
        // one-shot does not cut off the held clip.
        sound.signalBlinkSounds();
        rt.RunFrame(1 / 60f);
        Assert.True(effects.IsPlaying);
        Assert.Equal(new[] { new PlayedSound("Effects", "horn", false), new PlayedSound("Effects", "signal", true) }, rt.Audio.Played);
        sound.HornSoundoff();
        Assert.False(effects.IsPlaying);
        Assert.Same(sound.HornSoundclip, effects.clip);
    }

    [Fact]
    public void The_radio_plays_its_songs_in_order_then_a_press_only_starts_the_list_over()
    {
        var heard = new List<string>();
        for (int press = 0; press < 9; press++)
        {
            // The record is emptied before each press, so an entry in heard holds that press
            // alone. After the loop the record still holds the ninth press, which the last
            // assertion looks at.
            rt.Audio.TakePlayed();
            sound.RadioSounds();
            heard.Add(string.Join(",", rt.Audio.Played.Select(p => p.Clip)));
        }
        Assert.Equal(new[] { "radio1", "radio2", "radio3", "", "radio1", "radio2", "radio3", "", "radio1" }, heard);
        Assert.All(rt.Audio.Played, p => Assert.Equal(("Radio", false), (p.Source, p.OneShot)));
    }

    [Fact]
    public void The_press_after_the_last_song_leaves_it_playing()
    {
        // Three presses play the three songs; the fourth is the silent one that only goes back to
        // the start of the list.
        for (int i = 0; i < 4; i++) sound.RadioSounds();
        Assert.Same(Songs[2], radio.clip);
        Assert.True(radio.IsPlaying);
    }

    [Fact]
    public void A_radio_without_songs_plays_nothing()
    {
        sound.radiosounds = Array.Empty<AudioClip>();
        for (int i = 0; i < 3; i++) sound.RadioSounds();
        Assert.Empty(rt.Audio.Played);
        Assert.False(radio.IsPlaying);
    }
}
