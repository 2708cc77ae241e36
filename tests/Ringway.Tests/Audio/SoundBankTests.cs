/*
 * Checks the clips that SoundBank builds by measuring their raw samples, without playing them. The
 * clips are made once and shared by the tests, which look them up by name through Get. Rms gives
 * the loudness of a stretch and Correlation the likeness of two clips, and the tests compare such
 * figures to judge fades, loops and songs.
 */
using Ringway.Engine;
using Ringway.Game;
using Xunit;

namespace Ringway.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Shared by all the cases, so a test must not write into the samples.
    /// </summary>
    static readonly IReadOnlyList<AudioClip> Clips = SoundBank.Create();

    /// <summary>
    /// Fails on a duplicate name as well as on a missing one.
    /// </summary>
    static AudioClip Get(string name) => Assert.Single(Clips, c => c.Name == name);

    /// <summary>
    /// The end index is exclusive. An empty stretch gives 0, because the divisor is held at 1 or
    /// more.
    /// </summary>
    static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [InlineData("buttonclick", 0.01, 0.1)]
    [InlineData("signal", 0.02, 0.15)]
    [InlineData("horn", 0.5, 2)]
    [InlineData("hurrah", 0.8, 3)]
    [InlineData("crash", 0.5, 3)]
    [InlineData("bump", 0.1, 0.4)]
    [InlineData("radio1", 15, 30)]
    [InlineData("radio2", 15, 30)]
    [InlineData("radio3", 15, 30)]
    public void Every_clip_is_an_audible_mono_sound_of_its_length_that_never_clips(string name, double minSeconds, double maxSeconds)
    {
        var c = Get(name);
        Assert.Equal(SoundBank.Rate, c.SampleRate);
        Assert.InRange(c.Length, minSeconds, maxSeconds);
        Assert.All(c.Samples, v => Assert.True(float.IsFinite(v) && v >= -1 && v <= 1));
        Assert.True(Rms(c.Samples, 0, c.Samples.Length) > 0.02, "too quiet");
    }

    [Fact]
    public void The_bank_is_the_same_on_every_run_and_the_names_are_the_ones_scenes_use()
    {
        var again = SoundBank.Create();
        Assert.Equal(new[] { "buttonclick", "horn", "signal", "hurrah", "crash", "bump", "engine", "wind", "chime", "radio1", "radio2", "radio3" }, Clips.Select(c => c.Name));
        // Compares sample by sample, so a sound built from unseeded random numbers would fail
        // here.
        for (int i = 0; i < Clips.Count; i++) Assert.Equal(Clips[i].Samples, again[i].Samples);
        var lib = new ClipLibrary();
        SoundBank.AddTo(lib);
        Assert.Equal(Clips.Select(c => c.Name).Order(), lib.Names.Order());
    }

    /// <summary>
    /// The level check divides the loudness of the first 2205 samples by that of the last 2205: a
    /// clip falling from 0.2 to 0.1 gives 2 and fails.
    /// </summary>
    [Theory]
    [InlineData("horn")]
    [InlineData("engine")]
    [InlineData("wind")]
    public void The_looping_sounds_loop_without_a_seam(string name)
    {
        var s = Get(name).Samples;
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        // wrapping from the last sample to the first is a step like any other inside the clip
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep);
        // and the level holds steady from end to end: no fade to silence at either end
        Assert.InRange(Rms(s, 0, 2205) / Rms(s, s.Length - 2205, s.Length), 0.8, 1.25);
    }

    [Theory]
    [InlineData("buttonclick")]
    [InlineData("crash")]
    [InlineData("bump")]
    [InlineData("signal")]
    [InlineData("chime")]
    public void Impacts_die_away(string name)
    {
        var s = Get(name).Samples;
        // An opening tenth at 0.3 needs a closing tenth below 0.06.
        int tenth = s.Length / 10;
        Assert.True(Rms(s, s.Length - tenth, s.Length) < Rms(s, 0, tenth) / 5);
    }

    [Fact]
    public void The_cheer_swells_before_it_fades()
    {
        var s = Get("hurrah").Samples;
        int tenth = s.Length / 10;
        // The stretch from 40 to 50 percent must be louder than the start and more than twice as
        // loud as the end.
        Assert.True(Rms(s, 4 * tenth, 5 * tenth) > Rms(s, 0, tenth));
        Assert.True(Rms(s, 4 * tenth, 5 * tenth) > 2 * Rms(s, 9 * tenth, s.Length));
    }

    [Fact]
    public void The_three_radio_songs_are_different_songs()
    {
        var songs = new[] { Get("radio1"), Get("radio2"), Get("radio3") };
        Assert.Equal(3, songs.Select(c => c.Samples.Length).Distinct().Count());
        // the same stretch of two songs does not move together
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
                Assert.InRange(Correlation(songs[a].Samples, songs[b].Samples, SoundBank.Rate * 2, SoundBank.Rate * 6), -0.3, 0.3);
    }

    /// <summary>
    /// Gives 1 for the same shape at any volume, -1 for its inverse and near 0 for unrelated sound:
    /// (1, 2) against (2, 4) is 10 / sqrt(5 * 20) = 1. Both clips must reach the end index, and a
    /// silent stretch gives NaN.
    /// </summary>
    static double Correlation(float[] x, float[] y, int from, int to)
    {
        double xy = 0, xx = 0, yy = 0;
        for (int i = from; i < to; i++) { xy += x[i] * y[i]; xx += x[i] * x[i]; yy += y[i] * y[i]; }
        return xy / Math.Sqrt(xx * yy);
    }
}
