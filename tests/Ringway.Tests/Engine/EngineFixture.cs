/*
 * Gives the engine tests scenes made from delegates and scripts that write down their calls.
 * CodeScenes runs the builder whose position equals the build index, while Probe and FrameProbe
 * append to a list that several scripts can share, so its order is the order of calls across them.
 */
using Ringway.Engine;

namespace Ringway.Tests.Engine;

/// <summary>Scenes built by code, by build index.</summary>
sealed class CodeScenes(params Action<Scene>[] builders) : ISceneSource
{
    public int SceneCount => builders.Length;
    public string NameOf(int index) => "scene" + index;
    public void Populate(int index, Scene scene) => builders[index](scene);
}

/// <summary>Records every call point it receives into a shared journal.</summary>
class Probe : Script
{
    /// <summary>
    /// Must be set before the script goes live, because the first call point already writes to it.
    /// </summary>
    public List<string> Journal = null!;
    public string Id = "";

    /// <summary>
    /// The count is 0 until the first frame runs, so a script loaded before it gives a.early@0 and
    /// then a.create@1.
    /// </summary>
    void Note(string what) => Journal.Add($"{Id}.{what}@{Runtime.Clock.FrameCount}");
    public override void OnEarlyCreate() => Note("early");
    public override void OnCreate() => Note("create");
    public override void OnActivate() => Note("activate");
    public override void OnDeactivate() => Note("deactivate");
}

sealed class FrameProbe : Probe
{
    public override void OnFrame() => Journal.Add($"{Id}.frame@{Runtime.Clock.FrameCount}");
    public override void OnPhysicsStep() => Journal.Add($"{Id}.physics@{Runtime.Clock.FrameCount}");
}
