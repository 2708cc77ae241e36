namespace Ringway.Engine;

/// <summary>Builds the scene with a given build index (the scene files, in the game).</summary>
public interface ISceneSource
{
    int SceneCount { get; }
    /// <summary>Fills a fresh, not yet started scene with the objects of scene <paramref name="index"/>.</summary>
    void Populate(int index, Scene scene);
    string NameOf(int index);

    /// <summary>
    /// Fills a fresh, not yet started scene a slice at a time (<see cref="Runtime.PrepareScene"/>). A source that
    /// cannot build in slices builds the whole scene in the first one.
    /// </summary>
    ISceneBuild BeginPopulate(int index, Scene scene) => new WholeSceneBuild(this, index, scene);

    /// <summary>The prefab of that name, compiled when the content was read; null when there is none.</summary>
    Prefab? FindPrefab(string name) => null;
}

/// <summary>A scene being built a slice at a time. Building runs no game code.</summary>
public interface ISceneBuild
{
    /// <summary>Builds up to about <paramref name="budget"/> more pieces (objects, components, field values); true once the scene is whole.</summary>
    bool Continue(int budget);
}

sealed class WholeSceneBuild(ISceneSource source, int index, Scene scene) : ISceneBuild
{
    bool done;

    public bool Continue(int budget)
    {
        if (!done) { done = true; source.Populate(index, scene); }
        return true;
    }
}

/// <summary>Opens web addresses. Headless runs record them instead.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// Something an outside package puts over the whole game (a full-screen ad). While any cover of the runtime
/// covers the game, its time stands still (<see cref="GameClock.Covered"/>).
/// </summary>
public interface IGameCover
{
    bool CoversGame { get; }
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>
/// The engine: the clock, the services that outlive a scene, the current scene and the frame loop.
/// A host (the desktop window or the scenario runner) writes its devices into <see cref="Input"/>,
/// routes them to the widgets through <see cref="Widgets"/>, then calls <see cref="RunFrame"/>, once per frame.
/// </summary>
public sealed class Runtime
{
    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 10;

    readonly Dictionary<Type, object> services = new();
    readonly List<Action<float>> frameServices = new();
    readonly List<IGameCover> covers = new();
    double physicsAccumulator;
    int? pendingLoad;
    // a scene being built ahead of its load (PrepareScene), not started
    Scene? prepared;
    ISceneBuild? preparing;

    /// <summary>How many pieces of a prepared scene are built per frame.</summary>
    public const int PrepareSlice = 200;

    [ThreadStatic] static Runtime? ambient;

    /// <summary>
    /// The runtime whose game code last ran on this thread: every point where a runtime calls into the game (its
    /// frame, scene loads, the scripts' call points, button handlers and contact events) makes itself the one, so
    /// game code that keeps its flags under static names finds its own run's. Written only when it changes.
    /// </summary>
    public static Runtime? Ambient => ambient;

    void Enter()
    {
        if (!ReferenceEquals(ambient, this)) ambient = this;
    }

    public Runtime(ISceneSource scenes, ProgressStore store, int seed = 0, DebugLog? log = null)
    {
        Log = log ?? new DebugLog();
        Scenes = scenes;
        Store = store;
        Random = new GameRandom(seed);
        Audio = new AudioSystem(this);
        Widgets = new WidgetRouter(this);
    }

    public GameClock Clock { get; } = new();
    /// <summary>The debug log; the same one the progress store and the host write to.</summary>
    public DebugLog Log { get; }
    public InputState Input { get; } = new();
    /// <summary>How the player wants the game shown (UI size, reduced motion, captions, camera).</summary>
    public PlayerComfort Comfort { get; } = new();
    /// <summary>The words the player reads, in the language in use (<see cref="SetLanguage"/>).</summary>
    public ITextSource Texts { get; private set; } = NoTexts.Instance;
    public ProgressStore Store { get; }
    public GameRandom Random { get; }
    public AudioSystem Audio { get; }
    /// <summary>Presses the current scene's widgets: the pointer, shortcut keys, focus and dialogs (the hosts feed it).</summary>
    public WidgetRouter Widgets { get; }
    public ISceneSource Scenes { get; }
    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public Scene? Current { get; private set; }
    public int SceneIndex => Current?.Index ?? -1;
    public bool QuitRequested { get; private set; }

    /// <summary>Gives the runtime its messages; the labels of the current scene show them at once.</summary>
    public void UseTexts(ITextSource texts)
    {
        Texts = texts;
        Relabel();
    }

    /// <summary>
    /// Switches the language in use by tag: the current scene's labels that carry a message show it in the new
    /// language at once (others do when they become live). False when there are no messages for that language.
    /// </summary>
    public bool SetLanguage(string language)
    {
        int was = Texts.Version;
        if (!Texts.Use(language)) return false;
        if (Texts.Version != was) { Log.Info($"language: {Texts.Language}"); Relabel(); }
        return true;
    }

    void Relabel()
    {
        if (Current is not { } scene) return;
        var scripts = new List<Script>();
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
            {
                if (c is TextLabel { IsLive: true } l) l.ShowMessage();
                else if (c is Script { IsLive: true } s) scripts.Add(s);
            }
        foreach (var s in scripts) Invoke(s, "language change", static x => x.OnLanguageChanged());
    }

    /// <summary>Outside packages (ad networks and the like) that live as long as the runtime.</summary>
    public void AddService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// A service that runs on at the end of every frame with the unscaled frame time, so that it keeps
    /// going while the game is paused (ad networks loading and counting down). Added once, for the
    /// runtime's life (adding the same method of the same object again changes nothing); the window and
    /// headless runs both get it from <see cref="RunFrame"/>.
    /// </summary>
    public void AddFrameService(Action<float> update)
    {
        if (!frameServices.Contains(update)) frameServices.Add(update);
    }

    /// <summary>
    /// A cover over the whole game, asked at the start of every frame (after a scene load it asked for): while
    /// it covers the game, the frame runs with no frame time and no physics step, and the game's time scale is
    /// left as the game set it. A cover that comes up during a frame holds the game from the next frame on, as
    /// a time scale written during a frame does. Added once, for the runtime's life.
    /// </summary>
    public void AddCover(IGameCover cover)
    {
        if (!covers.Contains(cover)) covers.Add(cover);
    }

    /// <summary>
    /// Heard just before the current scene is discarded (a scene change, or an empty test scene), while its
    /// objects are still there: services that hold on to the scene's things (sound voices, host screens) let go here.
    /// </summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Heard once a new scene has been built and started (its creation steps come with its first frame).</summary>
    public event Action<Scene>? SceneLoaded;

    void Unload()
    {
        if (Current is not { } old) return;
        SceneUnloading?.Invoke(old);
        old.Discard();
        Current = null;
    }

    /// <summary>Asks for scene <paramref name="index"/>; the load takes effect before the next frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= Scenes.SceneCount)
        {
            Log.Error($"scene index {index} is not in the build (0 to {Scenes.SceneCount - 1})");
            return;
        }
        pendingLoad = index;
    }

    /// <summary>
    /// Starts building scene <paramref name="index"/> ahead of its load, a slice at the end of each frame, into a
    /// scene that is not started: no script runs and nothing of the game changes until <see cref="LoadScene"/>
    /// asks for it, which then takes the prepared scene (finishing its build at once if it is not whole yet). Asking
    /// again for the scene being prepared changes nothing; asking for another one drops the first.
    /// </summary>
    public void PrepareScene(int index)
    {
        // an index out of the build is reported by the load that asks for it
        if (index < 0 || index >= Scenes.SceneCount || prepared?.Index == index) return;
        DropPrepared();
        prepared = new Scene(this, index, Scenes.NameOf(index));
        preparing = Scenes.BeginPopulate(index, prepared);
    }

    /// <summary>The index of the scene being prepared (or prepared whole), −1 when none.</summary>
    public int PreparingIndex => prepared?.Index ?? -1;

    /// <summary>True once the prepared scene is built whole.</summary>
    public bool PreparedReady => prepared is not null && preparing is null;

    void DropPrepared()
    {
        prepared?.Discard();
        prepared = null;
        preparing = null;
    }

    void BuildPreparedSlice()
    {
        if (preparing is { } b && b.Continue(PrepareSlice)) preparing = null;
    }

    /// <summary>The prefab of that name from the content, compiled when the content was read; null when there is none.</summary>
    public Prefab? FindPrefab(string name) => Scenes.FindPrefab(name);

    /// <summary>Loads a scene at once (used by hosts before the first frame and by tests); takes the scene prepared for it, if any.</summary>
    public Scene LoadSceneNow(int index)
    {
        Enter();
        pendingLoad = null;
        Scene scene;
        if (prepared is { } p && p.Index == index)
        {
            var build = preparing;
            prepared = null; preparing = null;
            Unload();
            if (build is not null) while (!build.Continue(int.MaxValue)) { }
            scene = p;
        }
        else
        {
            DropPrepared();
            Unload();
            scene = new Scene(this, index, Scenes.NameOf(index));
            Scenes.Populate(index, scene);
        }
        Current = scene;
        physicsAccumulator = 0;
        scene.Start();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Makes an empty started scene that tests can fill by hand.</summary>
    public Scene NewEmptyScene(int index = 0, string name = "test")
    {
        Enter();
        Unload();
        var scene = new Scene(this, index, name);
        Current = scene;
        physicsAccumulator = 0;
        scene.Start();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url) => Urls.Open(url);

    public bool HasPendingLoad => pendingLoad is not null;

    /// <summary>
    /// One frame, in this order:
    /// 1. a scene load asked for during the previous frame (its early creation and activation steps);
    /// 2. the clock: frame time = unscaled time × time scale, or 0 while a cover is up (<see cref="AddCover"/>);
    /// 3. input: keys that went down since the previous frame;
    /// 4. creation steps of scripts that went live since the previous frame;
    /// 5. physics: 0..N fixed steps of 0.02 s of scaled time, each one the physics step of every script,
    ///    then the world step, then its solid contact and overlap begin / while / end events;
    /// 6. creation steps of scripts that went live during physics;
    /// 7. the frame step of every live script;
    /// 8. the timed routines whose waits have ended;
    /// 9. the commit point: the spawns (<see cref="Scene.Instantiate(Prefab, SceneObject?, System.Numerics.Vector3, System.Numerics.Quaternion)"/>)
    ///    and destroys (<see cref="Scene.Destroy(SceneObject)"/>) asked for since the previous one, in the order
    ///    asked: a spawned tree joins and gets its early creation and activation steps (its creation step comes at
    ///    step 4 of the next frame); a destroyed one gets its deactivation and destroy steps and leaves the scene.
    ///    So what the host reads after the frame has the new objects and not the destroyed ones;
    /// 10. animations: every clip playing on a live component advances by frame time and writes its
    ///    pose (a clip played during this frame shows its first pose and starts advancing next frame);
    /// 11. audio bookkeeping;
    /// 12. the frame services (<see cref="AddFrameService"/>), with unscaled time;
    /// 13. a slice of the scene being prepared (<see cref="PrepareScene"/>). The host draws after this returns.
    /// The steps of the scripts (5 and 7) run in the order the scripts joined the scene.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        Enter();
        if (pendingLoad is { } load) LoadSceneNow(load);
        var scene = Current ?? throw new InvalidOperationException("no scene is loaded");

        var clock = Clock;
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaledDelta;
        clock.UnscaledTime += unscaledDelta;
        bool covered = false;
        for (int i = 0; i < covers.Count && !covered; i++) covered = covers[i].CoversGame;
        clock.Covered = covered;
        float delta = covered ? 0 : unscaledDelta * clock.TimeScale;
        clock.DeltaTime = delta;
        clock.Time += delta;

        Input.BeginFrame();

        scene.RunPendingCreates();

        physicsAccumulator += delta;
        int steps = 0;
        while (physicsAccumulator >= GameClock.FixedStep - 1e-6)
        {
            if (steps == MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
            physicsAccumulator -= GameClock.FixedStep;
            steps++;
            clock.InPhysicsStep = true;
            clock.DeltaTime = GameClock.FixedStep;
            scene.physicsScripts.Walk(this, physics: true);
            scene.Physics.Step(GameClock.FixedStep);
            clock.InPhysicsStep = false;
            clock.DeltaTime = delta;
            if (Current != scene) return; // a script loaded a scene at once (tests only)
        }

        if (scene.HasPendingCreates) scene.RunPendingCreates();

        scene.frameScripts.Walk(this, physics: false);

        scene.Routines.RunDue();
        if (scene.HasPendingChanges) scene.CommitChanges();
        scene.StepAnimations(delta, clock.FrameCount);
        Audio.Update();
        for (int i = 0; i < frameServices.Count; i++) frameServices[i](unscaledDelta);
        if (preparing is not null) BuildPreparedSlice();
    }

    /// <summary>Calls one call point; a script that throws is logged and the frame goes on.</summary>
    internal void Invoke<T>(T script, string callPoint, Action<T> call) where T : Script
    {
        Enter();
        try { call(script); }
        catch (Exception e) { ReportScriptError(script, callPoint, e); }
    }

    /// <summary>Runs a piece of game code on behalf of a component (button handlers, contact events).</summary>
    public void Guard(Component owner, string callPoint, Action call)
    {
        Enter();
        try { call(); }
        catch (Exception e) { ReportScriptError(owner, callPoint, e); }
    }

    internal void ReportScriptError(Component c, string callPoint, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var where = e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains(" at "))?.Trim() ?? "";
        // the source file by its name only: the line reads the same on every machine and checkout
        int @in = where.LastIndexOf(" in ", StringComparison.Ordinal);
        if (@in >= 0) where = where[..(@in + 4)] + Path.GetFileName(where[(@in + 4)..]);
        Log.Error($"{c.Owner?.Path ?? "?"} {c.GetType().Name} {callPoint}: {e.GetType().Name}: {e.Message} {where}".TrimEnd());
    }
}
