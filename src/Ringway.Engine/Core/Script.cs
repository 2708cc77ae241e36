using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// Base of every game script. Override only the call points you use; the engine keeps separate
/// lists of the scripts that have a frame step or a physics step, so the rest cost nothing.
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
/// </list>
/// The whole order of a frame is written out in <see cref="Runtime.RunFrame"/>.
/// </summary>
public abstract class Script : Component
{
    internal bool earlyCreated, created;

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

    // ---- engine services, for brevity in scripts ----

    protected GameClock Time => Runtime.Clock;
    protected ProgressStore Store => Runtime.Store;
    protected InputState Input => Runtime.Input;
    protected DebugLog Log => Runtime.Log;
    protected GameRandom Random => Runtime.Random;
    protected PhysicsWorld Physics => Scene.Physics;

    /// <summary>Starts a timed routine on this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    /// <summary>Cancels every routine that was started on this component.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    protected SceneObject? Find(string name) => Scene.Find(name);
    protected SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
    protected void LoadScene(int index) => Runtime.LoadScene(index);
    protected int CurrentSceneIndex => Runtime.SceneIndex;

    protected Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
}
