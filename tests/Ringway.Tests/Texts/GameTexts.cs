using Ringway.Engine;
using Ringway.Texts;

namespace Ringway.Tests;

/// <summary>The game's own messages (the repository's content/lang), read once, for runtimes the tests make themselves.</summary>
static class GameTexts
{
    static readonly Lazy<FluentTexts> Read = new(() => FluentTexts.Load(TestPaths.RepoContent(), new DebugLog())
        ?? throw new InvalidOperationException("the repository's content has no lang folder"));

    /// <summary>The messages for one runtime (its own language and log), in English.</summary>
    public static FluentTexts For(Runtime rt) => Read.Value.Copy(rt.Log);

    /// <summary>Gives the runtime the game's messages, as the game's boot does; the runtime, for chaining.</summary>
    public static Runtime WithGameTexts(this Runtime rt)
    {
        rt.UseTexts(For(rt));
        return rt;
    }
}
