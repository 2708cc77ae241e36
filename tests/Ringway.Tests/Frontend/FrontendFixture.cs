using Ringway.Engine;
using Ringway.Game;
using Ringway.Packages.Ads;
using Ringway.Tests.Engine;

namespace Ringway.Tests.Frontend;

/// <summary>
/// The game's own menu scenes (content/scenes) on an in-memory store, one scene loaded and run for one
/// frame; optionally with the house ad networks, headless and filling every request.
/// </summary>
sealed class MenuGame
{
    public const float Frame = 1 / 60f;
    public readonly Runtime Rt;
    public readonly AdActivity? Ads;

    public MenuGame(int scene, Action<ProgressStore>? store = null, ProgressStore? kept = null, bool ads = false)
    {
        var clips = new ClipLibrary();
        SoundBank.AddTo(clips);
        Rt = new Runtime(SceneFileSource.Load(TestPaths.RepoContent(), ComponentAssemblies.All, clips), kept ?? ProgressStore.InMemory()).WithGameTexts();
        if (ads) Ads = Ringway.Tests.Ads.AdsFixture.InstallFilling(Rt).Activity;
        store?.Invoke(Rt.Store);
        Rt.LoadSceneNow(scene);
        Rt.RunFrame(Frame);
    }

    public Scene Scene => Rt.Current!;
    public SceneObject Obj(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException("no object " + path);
    public bool Active(string path) => Obj(path).ActiveSelf;
    public string Text(string path) => Obj(path).GetComponent<TextLabel>()!.text;

    /// <summary>Presses and releases a button, as a click does.</summary>
    public void Click(string path)
    {
        var b = Obj(path).GetComponent<Pressable>()!;
        b.Press();
        b.Release();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.RunFrame(Frame);
    }

    /// <summary>Runs frames until the scene changes (or the time is up); the new scene's index, or -1.</summary>
    public int RunUntilSceneChanges(float seconds)
    {
        int start = Rt.SceneIndex;
        for (float t = 0; t < seconds; t += Frame)
        {
            Rt.RunFrame(Frame);
            if (Rt.SceneIndex != start) return Rt.SceneIndex;
        }
        return -1;
    }
}

/// <summary>
/// Menu screens built in code, for the cases the game's scenes do not show: scene 1 with a
/// <see cref="ModeSelection"/> and scene 2 with a <see cref="LevelSelectionScript"/>, both with a loading
/// bar authored at a given fill, and scene 3 a <see cref="vehicleSelection"/> with any number of vehicles.
/// Every scene counts its loads.
/// </summary>
sealed class MenuScenes
{
    public readonly Runtime Rt;
    public readonly int[] Loads = new int[5];
    public readonly float AuthoredFill;
    public readonly int[] Prices;
    public Image Bar = null!;
    public SceneObject Loading = null!, Vehicles = null!, Lock = null!, BuyButton = null!, LockedDialog = null!;
    public TextLabel CashLabel = null!, PriceLabel = null!;
    public LevelSelectionScript Levels = null!;
    public ModeSelection Mode = null!;
    public vehicleSelection Shop = null!;

    public MenuScenes(float authoredFill = 0, int[]? prices = null, ProgressStore? store = null)
    {
        AuthoredFill = authoredFill;
        Prices = prices ?? new[] { 0, 100, 250, 400 };
        Rt = new Runtime(new CodeScenes(s => Count(0), ModeScene, LevelScene, ShopScene, s => Count(4)), store ?? ProgressStore.InMemory()).WithGameTexts();
    }

    public Scene Open(int scene)
    {
        var s = Rt.LoadSceneNow(scene);
        Rt.RunFrame(MenuGame.Frame);
        return s;
    }

    void Count(int i) => Loads[i]++;

    SoundManager Sound(Scene s)
    {
        var o = s.AddRoot(new SceneObject("SoundManager"));
        var fx = o.Add(new SceneObject("Effects")).AddComponent(new AudioSource());
        return o.AddComponent(new SoundManager { source1 = fx, source2 = fx, buttonclick = new AudioClip("buttonclick", new float[220], 22050) });
    }

    void LoadingPanel(Scene s)
    {
        Loading = s.AddRoot(new SceneObject("Loading"));
        Loading.SetActive(false);
        Bar = Loading.Add(new SceneObject("Bar")).AddComponent(new Image { fillMethod = FillMethod.Horizontal });
        Bar.fillAmount = AuthoredFill;
    }

    void ModeScene(Scene s)
    {
        Count(1);
        var sound = Sound(s);
        LoadingPanel(s);
        Mode = s.AddRoot(new SceneObject("ModeSelection")).AddComponent(new ModeSelection { sound = sound, loading = Loading, loadingbar = Bar });
    }

    void LevelScene(Scene s)
    {
        Count(2);
        var sound = Sound(s);
        LoadingPanel(s);
        var locks = s.AddRoot(new SceneObject("Locks"));
        for (int i = 0; i < 15; i++) locks.Add(new SceneObject("Lock" + (i + 1))).SetActive(false);
        var dialog = s.AddRoot(new SceneObject("LockDialog"));
        dialog.SetActive(false);
        Levels = s.AddRoot(new SceneObject("LevelSelection")).AddComponent(new LevelSelectionScript
        {
            levelsLock = locks, sound = sound, lockDialog = dialog, loading = Loading, loadingbar = Bar,
        });
    }

    void ShopScene(Scene s)
    {
        Count(3);
        var sound = Sound(s);
        Vehicles = s.AddRoot(new SceneObject("Vehicles"));
        for (int i = 0; i < Prices.Length; i++) Vehicles.Add(new SceneObject("Vehicle" + i)).SetActive(i == 0);
        Lock = s.AddRoot(new SceneObject("VehicleLock"));
        BuyButton = s.AddRoot(new SceneObject("Buy"));
        PriceLabel = BuyButton.AddComponent(new TextLabel { text = "scene price" });
        CashLabel = s.AddRoot(new SceneObject("Cash")).AddComponent(new TextLabel { text = "scene cash" });
        LockedDialog = s.AddRoot(new SceneObject("LockedDialog"));
        LockedDialog.AddComponent(new Image());
        LockedDialog.Add(new SceneObject("Panel")).SetActive(false);
        Shop = s.AddRoot(new SceneObject("VehicleSelection")).AddComponent(new vehicleSelection
        {
            vehiclelock = Lock, lockedDialoge = LockedDialog, vehicle = Vehicles, cashtext = CashLabel,
            vehicleprice = PriceLabel, Buybtn = BuyButton, vehicleprices = Prices, sound = sound,
        });
    }

    /// <summary>The indices of the active vehicles.</summary>
    public int[] Shown() => Enumerable.Range(0, Vehicles.ChildCount).Where(i => Vehicles.GetChild(i).ActiveSelf).ToArray();
}

/// <summary>A file being written (the progress file, through <see cref="Ringway.Engine.DiskAccess"/>): what was written
/// is handed to <paramref name="closed"/> whole once the file is closed.</summary>
sealed class WrittenFile(Stream inner, Action<byte[]> closed) : Stream
{
    readonly MemoryStream copy = new();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => copy.Length;
    public override long Position { get => copy.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) { inner.Write(buffer, offset, count); copy.Write(buffer, offset, count); }

    protected override void Dispose(bool disposing)
    {
        if (disposing) { inner.Dispose(); closed(copy.ToArray()); }
        base.Dispose(disposing);
    }
}
