/*
 * Checks the captions shown for sounds, by playing named clips through a real runtime and reading
 * the lines after each frame. The nested Sounds class wires a small caption table, an audio source
 * and the player's captions setting together; its Frame method plays clips and then runs one
 * frame, which is when captions change. The first tests use that table for stacking, timing and
 * switching off. The last two load caption files through GameBoot, checking the error messages for
 * bad files and the game's own texts.
 */
using Ringway.Tests.Desktop;
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Engine;

/// <summary>The lines shown for sounds while the player has captions on: which go up, how long they stay, and the table they come from.</summary>
public class CaptionsTests
{
    /// <summary>
    /// Fifty frames a second, so three seconds on screen are 150 frames. The timing test counts in
    /// these.
    /// </summary>
    const float Frame = 1 / 50f;

    /// <summary>
    /// Each test makes its own, so captions and time never carry over from one test to another.
    /// </summary>
    sealed class Sounds
    {
        public readonly Runtime Rt = new(new CodeScenes(_ => { }), ProgressStore.InMemory());
        public readonly AudioSource Effects;
        /// <summary>
        /// A caption is either plain text or an object whose "unless" names a clip it gives way to:
        /// here signal is silent on screen when chime plays with it.
        /// </summary>
        public readonly Captions Captions = Captions.Parse("""
            {"chime": "Ring", "crash": "Crash!", "horn": "Horn", "hurrah": "Passengers cheer",
             "signal": {"text": "Indicator", "unless": "chime"}}
            """, "test captions");

        public Sounds(bool on)
        {
            Effects = Rt.NewEmptyScene().AddRoot(new SceneObject("Effects")).AddComponent(new AudioSource());
            Rt.Audio.Captions = Captions;
            // Set before any frame runs, because the tests also read the captions through
            // TakeGiven, which tells what went up even after it has left the lines.
            Captions.RecordGiven = true;
            Rt.Comfort.Captions = on;
        }

        /// <summary>Plays the clips in one frame.</summary>
        public void Frame(params string[] clips)
        {
            // The clips are silent; only their names matter for the captions. They are all started
            // before the one RunFrame, so that they count as playing together. With no names the
            // method just lets a frame pass.
            foreach (var c in clips) Effects.PlayOneShot(new AudioClip(c, new float[10], 1000));
            Rt.RunFrame(CaptionsTests.Frame);
        }

        /// <summary>
        /// Built anew on each read, from the oldest line to the newest, so an array taken earlier
        /// does not change as frames run.
        /// </summary>
        public string[] Lines => Enumerable.Range(0, Captions.Count).Select(Captions.Line).ToArray();
    }

    [Theory]
    [InlineData(new[] { "chime" }, new[] { "Ring" })]
    [InlineData(new[] { "signal" }, new[] { "Indicator" })]
    [InlineData(new[] { "signal", "chime" }, new[] { "Ring" })]          // a ring's tick gives way to its chime
    [InlineData(new[] { "buttonclick", "bump" }, new string[0])]         // sounds with no caption
    [InlineData(new[] { "crash", "horn" }, new[] { "Crash!", "Horn" })]
    public void A_clip_with_a_caption_shows_it_unless_the_clip_it_gives_way_to_plays_with_it(string[] clips, string[] shown)
    {
        var s = new Sounds(on: true);
        s.Frame(clips);
        Assert.Equal(shown, s.Lines);
        // A caption that gave way is missing here too, so it never went up for a moment. In that
        // row signal is played before chime, which shows that the choice waits for the whole
        // frame's sounds.
        Assert.Equal(shown, s.Captions.TakeGiven());
    }

    [Fact]
    public void The_last_three_captions_stack_newest_last_a_repeated_one_moves_down_and_each_goes_after_three_seconds()
    {
        var s = new Sounds(on: true);
        s.Frame("crash");
        s.Frame("horn");
        s.Frame("chime");
        Assert.Equal(new[] { "Crash!", "Horn", "Ring" }, s.Lines);
        // A caption already up is not shown twice: it moves to the end and its time starts again.
        s.Frame("horn");
        Assert.Equal(new[] { "Crash!", "Ring", "Horn" }, s.Lines);
        // A fourth different caption pushes out the oldest line although its three seconds are not
        // over.
        s.Frame("hurrah");
        Assert.Equal(new[] { "Ring", "Horn", "Passengers cheer" }, s.Lines);
        // Each showing is recorded, so the repeated horn appears twice and the crash is kept
        // although it was pushed out.
        Assert.Equal(new[] { "Crash!", "Horn", "Ring", "Horn", "Passengers cheer" }, s.Captions.TakeGiven());

        // three seconds after it went up each one comes down, also while the game's time stands still
        s.Rt.Clock.TimeScale = 0;
        // Rounded because the division may come out just under a whole number, and a bare cast
        // would then lose a frame. Frames are counted from the one that showed the cheer; the
        // limit of 1000 ends the loops if a caption never comes down.
        int frames = 0, shownFor = (int)MathF.Round(Captions.ShownFor / Frame);
        while (s.Lines.Length == 3 && frames < 1000) { s.Frame(); frames++; }
        // The horn outlasts the ring because its second playing renewed its time; counted from its
        // first, it would have gone before the ring.
        Assert.Equal(new[] { "Horn", "Passengers cheer" }, s.Lines);
        Assert.InRange(frames, shownFor - 3, shownFor - 1);   // the ring's went up two frames before the cheer's
        while (s.Lines.Length > 0 && frames < 1000) { s.Frame(); frames++; }
        Assert.InRange(frames, shownFor - 1, shownFor + 1);
    }

    [Fact]
    public void With_captions_off_no_sound_shows_one_and_switching_them_off_takes_down_those_up()
    {
        var s = new Sounds(on: false);
        s.Frame("crash", "chime");
        Assert.Empty(s.Lines);
        Assert.Empty(s.Captions.TakeGiven());
        // Sounds played while captions were off are not caught up on: after switching on, only the
        // new crash shows.
        s.Rt.Comfort.Captions = true;
        s.Frame("crash");
        Assert.Equal(new[] { "Crash!" }, s.Lines);
        s.Rt.Comfort.Captions = false;
        // The setting is read as a frame runs, so one frame passes before the lines are checked.
        s.Frame();
        Assert.Empty(s.Lines);
    }

    [Theory]
    [InlineData("{\"crash\": ", "not valid JSON")]
    [InlineData("[\"crash\"]", "one object of clip names and their captions")]
    [InlineData("{\"crash\": \"\"}", "\"crash\": the caption must be a text that is not empty")]
    [InlineData("{\"crash\": 3}", "\"crash\": the caption must be a text that is not empty")]
    [InlineData("{\"signal\": {\"text\": \"Indicator\", \"unles\": \"chime\"}}", "\"signal\": unknown field \"unles\"")]
    [InlineData("{\"signal\": {\"text\": \"Indicator\", \"unless\": 2}}", "\"signal\": \"unless\" names a clip")]
    [InlineData("{\"crash\": \"Crash!\", \"crash\": \"Bang\"}", "\"crash\" is given twice")]
    [InlineData("{\"crahs\": \"Crash!\"}", "\"crahs\" is not one of the game's sounds (")]
    public void A_wrong_captions_file_stops_the_game_with_one_message_naming_the_file_and_the_entry(string text, string message)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameBoot.CaptionsFile), text);
        // The library holds the game's real sounds, which is what lets the loader tell the
        // misspelt "crahs" from a clip that exists.
        var clips = new ClipLibrary();
        Ringway.Game.SoundBank.AddTo(clips);
        var e = Assert.Throws<SceneFileException>(() => { GameBoot.LoadCaptions(dir.Path, clips); });
        Assert.StartsWith(dir.File(GameBoot.CaptionsFile) + ": ", e.Message);
        Assert.Contains(message, e.Message);
        // The message must stay on one line even when it passes on what the JSON reader said.
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void The_games_captions_name_its_sounds_that_carry_meaning_and_content_without_the_file_has_none()
    {
        var clips = new ClipLibrary();
        Ringway.Game.SoundBank.AddTo(clips);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var captions = GameBoot.LoadCaptions(content, clips)!;
        // each caption is a message, in English these words
        var words = Ringway.Texts.FluentTexts.Load(content, new DebugLog())!;
        // The game's table holds message keys, not words: TextOf gives the key for a clip, and the
        // loaded texts turn it into what the player reads.
        Assert.Equal("Crash!", words.Get(captions.TextOf("crash")!));
        Assert.Equal("Ring", words.Get(captions.TextOf("chime")!));
        Assert.Equal("Horn", words.Get(captions.TextOf("horn")!));
        Assert.Equal("Passengers cheer", words.Get(captions.TextOf("hurrah")!));
        Assert.Equal("Indicator", words.Get(captions.TextOf("signal")!));
        using var empty = new TempFolder();
        // A content folder without a captions file is allowed and gives null, unlike a file with
        // mistakes, which throws.
        Assert.Null(GameBoot.LoadCaptions(empty.Path, clips));
    }
}
