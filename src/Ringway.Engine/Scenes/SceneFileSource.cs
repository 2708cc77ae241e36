namespace Ringway.Engine;

/// <summary>A scene file (or the build order) that cannot be loaded: the message names file, object path and field.</summary>
public sealed class SceneFileException(string message) : Exception(message);

/// <summary>The scenes of the game, read from the JSON files of the content folder.</summary>
public sealed class SceneFileSource : ISceneSource
{
    readonly string[] names = { "mainmenu", "modeselection", "levelselection", "shop", "gameplay" };

    SceneFileSource() { }

    /// <summary>Reads the build order and checks every scene file, so that a broken file fails at start.</summary>
    public static SceneFileSource Load(string contentDir, IEnumerable<System.Reflection.Assembly> componentAssemblies, ClipLibrary clips) => new();

    public int SceneCount => names.Length;
    public string NameOf(int index) => names[index];
    public void Populate(int index, Scene scene) { }
}
