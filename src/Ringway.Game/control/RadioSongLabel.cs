using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Shows which song the radio plays: while the radio's source plays one of <see cref="songs"/>, the
/// <see cref="panel"/> is shown and its label reads <see cref="prefix"/> and the song's title (the entry of
/// <see cref="titles"/> at the same place, else the clip's own name); while the radio is silent the panel
/// is hidden. The text changes only when the song does.
/// </summary>
public sealed class RadioSongLabel : Script
{
    public AudioSource? radio;
    public SceneObject? panel;
    public TextLabel? label;
    /// <summary>The radio's clips by name, in the order of <see cref="titles"/>.</summary>
    public string[] songs = Array.Empty<string>();
    public string[] titles = Array.Empty<string>();
    /// <summary>The message of the label, with the song's title as { $song }.</summary>
    public string prefix = "radio-now-playing";

    string[] texts = Array.Empty<string>();
    AudioClip? shownClip;
    bool shownPlaying = true; // so that the first frame hides the panel of a silent radio

    public override void OnCreate()
    {
        Make();
        if (radio is null) Log.Warning($"RadioSongLabel on '{Owner.Path}': no radio source bound; the song is never shown");
    }

    /// <summary>The label in the new words, shown at once while a song plays.</summary>
    public override void OnLanguageChanged()
    {
        Make();
        if (shownPlaying && shownClip is not null && label is not null) label.Text = TextFor(shownClip);
    }

    void Make()
    {
        texts = new string[songs.Length];
        for (int i = 0; i < songs.Length; i++)
            texts[i] = Playing(i < titles.Length && titles[i].Length > 0 ? titles[i] : songs[i]);
    }

    public override void OnFrame()
    {
        var clip = radio?.clip;
        bool playing = clip is not null && radio!.IsPlaying;
        if (clip == shownClip && playing == shownPlaying) return;
        shownClip = clip;
        shownPlaying = playing;
        if (playing && label is not null) label.Text = TextFor(clip!);
        panel?.SetActive(playing);
    }

    string TextFor(AudioClip clip)
    {
        for (int i = 0; i < songs.Length; i++)
            if (songs[i] == clip.Name) return texts[i];
        return Playing(clip.Name);
    }

    string Playing(string song) => Words.Format(prefix, new TextArg("song", song));
}
