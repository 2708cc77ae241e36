using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// Base of every game script. Override only the call points you use; the engine keeps separate
/// lists of the live scripts that have a frame step or a physics step, so the rest cost nothing.
/// The steps of a frame run in the order the scripts joined the scene, whether they went dead and live
/// again meanwhile or not.
///
/// When each call point runs:
/// <list type="bullet">
/// <item><see cref="OnEarlyCreate"/>: once, for every script of a newly loaded scene before any
///   <see cref="OnCreate"/>; for an object activated later, when it first becomes active.</item>
/// <item><see cref="OnActivate"/>: each time the script goes live (object active in the hierarchy and
///   script enabled), the first time included; at once, inside the call that activated it.</item>
/// <item><see cref="OnCreate"/>: once, before the script's first frame step, in the frame it first went live.</item>
/// <item><see cref="OnDeactivate"/>: each time the script stops being live.</item>
/// <item><see cref="OnPhysicsStep"/>: each fixed physics step (0.02 s of scaled time), before the world steps.</item>
/// <item><see cref="OnContact"/>: a solid contact began; after the world step.</item>
/// <item><see cref="OnOverlapBegin"/>, <see cref="OnOverlapStay"/>, <see cref="OnOverlapEnd"/>: trigger volumes,
///   after the world step; stay runs each step while overlapping.</item>
/// <item><see cref="OnFrame"/>: once per frame, after the physics steps of that frame.</item>
/// <item><see cref="OnLanguageChanged"/>: when the player switches the language (<see cref="Runtime.SetLanguage"/>),
///   for every live script of the current scene, after its labels that carry a message show the new words; a script
///   that writes words into a label writes them again here.</item>
/// <item><see cref="OnDestroy"/>: once, when the script's object (or the script itself) is destroyed, at the
///   frame's commit point, after the deactivation of a live script; and for every script of a scene that
///   is discarded (a scene change), while its objects are still there.</item>
/// </list>
/// <see cref="Instantiate(string, SceneObject?, Vector3, Quaternion)"/> and <see cref="Destroy(SceneObject)"/> are
/// not at once: both wait for the commit point of the frame, which comes after the routines. The whole order
/// of a frame is written out in <see cref="Runtime.RunFrame"/>.
/// </summary>
public abstract class Script : Component
{
    internal bool earlyCreated, created;
    internal bool hasFrameStep, hasPhysicsStep;
    /// <summary>The place of the script among its scene's scripts, by when it joined: the order of the steps.</summary>
    internal long order;

    public virtual void OnEarlyCreate() { }
    public virtual void OnCreate() { }
    public virtual void OnActivate() { }
    public virtual void OnDeactivate() { }
    public virtual void OnFrame() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnContact(Contact contact) { }
    public virtual void OnOverlapBegin(Collider other) { }
    public virtual void OnOverlapStay(Collider other) { }
    public virtual void OnOverlapEnd(Collider other) { }
    public virtual void OnDestroy() { }
    public virtual void OnLanguageChanged() { }

    // ---- engine services, for brevity in scripts ----

    protected GameClock Time => Runtime.Clock;
    protected ProgressStore Store => Runtime.Store;
    protected InputState Input => Runtime.Input;
    protected DebugLog Log => Runtime.Log;
    /// <summary>The words the player reads, in the language in use.</summary>
    protected ITextSource Words => Runtime.Texts;
    protected GameRandom Random => Runtime.Random;
    protected PhysicsWorld Physics => Scene.Physics;

    /// <summary>Starts a timed routine on this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    /// <summary>Cancels every routine that was started on this component.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    protected SceneObject? Find(string name) => Scene.Find(name);
    protected SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
    protected void LoadScene(int index) => Runtime.LoadScene(index);

    /// <summary>A new object tree from the prefab, at a world pose, under <paramref name="parent"/> (null: a root); it joins the scene at the commit point.</summary>
    protected SceneObject Instantiate(string prefab, SceneObject? parent, Vector3 position, Quaternion rotation) =>
        Scene.Instantiate(prefab, parent, position, rotation);

    protected SceneObject Instantiate(Prefab prefab, SceneObject? parent, Vector3 position, Quaternion rotation) =>
        Scene.Instantiate(prefab, parent, position, rotation);

    /// <summary>Takes the object and everything under it out of the scene at the commit point.</summary>
    protected void Destroy(SceneObject obj) => Scene.Destroy(obj);

    /// <summary>Takes the component off its object at the commit point.</summary>
    protected void Destroy(Component component) => Scene.Destroy(component);
    protected int CurrentSceneIndex => Runtime.SceneIndex;

    protected Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
}
