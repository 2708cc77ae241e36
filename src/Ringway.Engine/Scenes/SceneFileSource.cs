using System.Reflection;

namespace Ringway.Engine;

/// <summary>A scene file (or the build order) that cannot be loaded: the message names file, object path and field.</summary>
/// <remarks>The message is one line: control characters taken from the file are shown escaped.</remarks>
public sealed class SceneFileException(string message) : Exception(ControlText.Escape(message));

/// <summary>
/// The scenes of the game, read from the JSON files of the content folder. Every file is read and
/// checked once, in <see cref="Load"/>: types, fields, values, object references, button handlers,
/// prefabs and clips. What is left is a flat plan per scene that <see cref="Populate"/> replays on
/// each scene load without parsing or looking anything up by name.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    readonly ScenePlan[] scenes;
    readonly Dictionary<string, Prefab> prefabs;

    SceneFileSource(ScenePlan[] scenes, Dictionary<string, Prefab> prefabs, string contentDir)
    {
        this.scenes = scenes;
        this.prefabs = prefabs;
        ContentDir = contentDir;
    }

    /// <summary>The content folder the scenes were read from; the game's other data files lie beside them.</summary>
    public string ContentDir { get; }

    /// <summary>
    /// Reads the build order (scenes/build.json) and checks every scene file, the prefabs and the
    /// animation clips (animations/NAME.json), so that a broken file fails at start. Component types
    /// are the non-abstract components of the given assemblies; sound clips are looked up in
    /// <paramref name="clips"/>, which must hold them already.
    /// </summary>
    /// <exception cref="SceneFileException">Any problem in any file, with one message naming file, object and field.</exception>
    public static SceneFileSource Load(string contentDir, IEnumerable<Assembly> componentAssemblies, ClipLibrary clips)
    {
        var types = new ComponentTypes(componentAssemblies);
        var loader = new SceneLoader(contentDir, types, clips);
        var scenes = loader.LoadAll();
        return new SceneFileSource(scenes, loader.Prefabs, contentDir);
    }

    public int SceneCount => scenes.Length;

    /// <summary>The scene's file name without ".json" ("mainmenu").</summary>
    public string NameOf(int index) => scenes[index].Name;

    /// <summary>Builds the objects of scene <paramref name="index"/> into a fresh, not yet started scene.</summary>
    public void Populate(int index, Scene scene) => scenes[index].Populate(scene);

    /// <summary>Builds scene <paramref name="index"/> a slice at a time (the objects, their components, their values).</summary>
    public ISceneBuild BeginPopulate(int index, Scene scene) => new ScenePlan.Build(scenes[index], scene);

    /// <summary>The prefab of that name (prefabs/NAME.json), compiled at load.</summary>
    public Prefab? FindPrefab(string name) => prefabs.GetValueOrDefault(name);
}
