namespace Ringway.Engine;

/// <summary>A value put into a message: a number (which also picks the plural form) or a text.</summary>
public readonly struct TextArg
{
    public readonly string Name;
    public readonly double Number;
    /// <summary>The text, or null when the value is a number.</summary>
    public readonly string? Text;

    public TextArg(string name, double number) { Name = name; Number = number; Text = null; }
    public TextArg(string name, string text) { Name = name; Number = 0; Text = text ?? ""; }
}

/// <summary>
/// Where every word a player reads comes from: messages by id in the language in use. The engine knows it by this
/// interface only; the host gives the runtime one that reads the game's message files (<see cref="Runtime.Texts"/>).
/// </summary>
public interface ITextSource
{
    /// <summary>The language in use, as a tag ("en", "de", "pt-BR").</summary>
    string Language { get; }

    /// <summary>Moves whenever the language in use changes; what shows a message keeps the version it showed.</summary>
    int Version { get; }

    /// <summary>The languages there are messages for, English first.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>True when there is such a message (in the language in use or in English).</summary>
    bool Has(string id);

    /// <summary>The message: the same string each time while the language stays (no allocation); the id itself when there is none.</summary>
    string Get(string id);

    /// <summary>The message with its values put in; <see cref="Get"/> when it takes none.</summary>
    string Format(string id, params ReadOnlySpan<TextArg> args);

    /// <summary>Switches to a language by tag; false (and the language stays) when there are no messages for it.</summary>
    bool Use(string language);
}

/// <summary>A runtime without message files: every message is its id, in English.</summary>
public sealed class NoTexts : ITextSource
{
    public static readonly NoTexts Instance = new();
    static readonly string[] Only = ["en"];
    public string Language => "en";
    public int Version => 0;
    public IReadOnlyList<string> Languages => Only;
    public bool Has(string id) => false;
    public string Get(string id) => id;
    public string Format(string id, params ReadOnlySpan<TextArg> args) => id;
    public bool Use(string language) => language == "en";
}
