namespace Ringway.Scenario;

// The language of the game's words, switched as the settings screen's Language row does.
internal sealed partial class ScenarioSession
{
    /// <summary>
    /// <c>language TAG</c>: the game's words from then on in that language (en, de, es, pt-BR), at once: the current
    /// scene's labels and the scripts that write words show the new ones, as when the player picks it in the settings.
    /// </summary>
    [ScenarioCommand("language", "language en|de|es|pt-BR")]
    void Language(CommandArgs a)
    {
        if (a.Count != 1) throw Broken($"usage: {a.Usage}");
        var tag = Ringway.Texts.LanguageChoice.Normalize(a.Text(0))
            ?? throw a.Bad($"\"{a.Text(0)}\" is not one of the game's languages ({string.Join(", ", Ringway.Texts.LanguageChoice.All.Select(l => l.Tag))})");
        if (!Runtime.SetLanguage(tag)) throw a.Bad($"there are no messages in {tag} in this content");
    }
}
