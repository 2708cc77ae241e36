/*
 * Checks what the audio part of the runtime records and how it decides that a clip is playing,
 * with and without an output attached. Both tests build a runtime over an empty scene and hang an
 * AudioSource on a root object, then read Audio.Played or IsPlaying. SilentOutput takes the place
 * of a sound card: it counts plays and reports nothing as playing.
 */
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

public class AudioSystemTests
{
    sealed class SilentOutput : IAudioOutput
    {
        public int Plays;
        public void Play(AudioSource source, AudioClip clip, bool oneShot) => Plays++;
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void Update() { }
    }

    [Fact]
    public void Plays_are_listed_headless_but_not_kept_when_a_sound_card_plays_them()
    {
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var source = rt.NewEmptyScene().AddRoot(new SceneObject("Effects")).AddComponent(new AudioSource());
        var click = new AudioClip("buttonclick", new float[10], 1000);
        source.PlayOneShot(click);
        Assert.Equal(new[] { new PlayedSound("Effects", "buttonclick", true) }, rt.Audio.Played);

        var output = new SilentOutput();
        rt.Audio.Output = output;
        // With an output set, the hundred plays go to it and leave Played at the one entry made
        // before.
        for (int i = 0; i < 100; i++) source.PlayOneShot(click);
        Assert.Equal(100, output.Plays);
        Assert.Single(rt.Audio.Played);
    }

    [Fact]
    public void Whether_a_clip_plays_goes_by_the_clock_also_when_a_sound_card_says_otherwise()
    {
        // the game decides from it (the radio's next song, a fare's sound): a window and its headless replay must agree
        var rt = new Runtime(new CodeScenes(_ => { }), ProgressStore.InMemory());
        var source = rt.NewEmptyScene().AddRoot(new SceneObject("Radio")).AddComponent(new AudioSource());
        rt.Audio.Output = new SilentOutput();   // a card that already finished (or never started) the clip
        source.clip = new AudioClip("song", new float[500], 1000);   // half a second
        source.Play();
        Assert.True(source.IsPlaying);
        // Twenty frames of 0.02 s reach 0.4 s of the 0.5 s clip; six more reach 0.52 s, past its
        // end.
        for (int i = 0; i < 20; i++) rt.RunFrame(0.02f);
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 6; i++) rt.RunFrame(0.02f);
        Assert.False(source.IsPlaying);
    }
}
