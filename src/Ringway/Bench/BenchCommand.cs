using System.Diagnostics;
using Raylib_cs;
using Ringway.Desktop;
using Ringway.Engine;
using static Raylib_cs.Raylib;

namespace Ringway.Bench;

/// <summary>
/// `ringway bench`: the drawn game beside its floors, in one run on this machine.
/// - The fixed free flight (the shipped pilot through the 55 rings) and the fixed drive through the traffic of
///   level 3 in the gameplay scene at 1280x720, no frame cap, a fixed number of frames each, every frame one
///   20 ms step of game time whatever it took to draw: median, p95, p99 frame times, draw calls, triangles.
///   After each game frame, timed on its own, a bare Raylib frame that clears the window and draws the same
///   meshes at the same transforms with the same shader (the renderer floor): what the game adds is its
///   frame's scripts and physics, the sky, the glows and the HUD.
/// - The start-up: process start to the first drawn main-menu frame, beside a bare Raylib window's first frame
///   (a child process each, several times), and the peak memory of each at that moment.
/// </summary>
public static class BenchCommand
{
    public const int Width = 1280, Height = 720;
    const string ChildReport = "first-frame";

    public static int Run(int frames, int starts, bool startupOnly, string? child, string? childDataDir)
    {
        if (child is not null) return child == "menu" ? MenuChild(childDataDir ?? Path.GetTempPath()) : BareChild(child == "bare-msaa");
        if (frames < 1 || starts < 1)
        {
            Console.Error.WriteLine("ringway: bench: --frames and --starts must be 1 or more (see 'ringway bench --help')");
            return 2;
        }
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"ringway: {problem}; the bench needs a window");
            return 2;
        }
        var outp = Console.Out;
        outp.WriteLine(startupOnly ? $"ringway bench: start-up only, {Environment.ProcessorCount} cores"
            : $"ringway bench: {Width}x{Height}, no frame cap, {frames} frames per run after 60 warm-up frames, {Environment.ProcessorCount} cores");
        var dataDir = Directory.CreateTempSubdirectory("ringway-bench-").FullName;
        try
        {
            var runs = startupOnly ? [] : DrawnRuns(frames, dataDir);
            foreach (var (name, game, floor) in runs)
            {
                outp.WriteLine($"{name}:");
                outp.WriteLine($"  game   {game}");
                outp.WriteLine($"  floor  {floor}");
                outp.WriteLine($"  ratio  median {game.Median / floor.Median:0.00}x, p95 {game.P95 / floor.P95:0.00}x");
            }
            long peakRun = Process.GetCurrentProcess().PeakWorkingSet64;
            if (!startupOnly) outp.WriteLine($"peak memory of this bench run (game and floor drawing): {peakRun / 1048576.0:0} MiB");

            var (menuMs, menuPeak) = Starts("menu", starts, dataDir);
            // the bare window antialiased as the game's is (the game's settings read here, not in the child)
            var (bareMs, barePeak) = Starts(WindowFlags().HasFlag(ConfigFlags.Msaa4xHint) ? "bare-msaa" : "bare", starts, dataDir);
            outp.WriteLine($"start-up, median of {starts} child processes:");
            outp.WriteLine($"  first main-menu frame  {menuMs:0} ms, peak memory {menuPeak / 1048576.0:0} MiB");
            outp.WriteLine($"  bare window's frame    {bareMs:0} ms, peak memory {barePeak / 1048576.0:0} MiB");
            outp.WriteLine($"  ratio                  time {menuMs / bareMs:0.00}x, memory {menuPeak / (double)barePeak:0.00}x");
            return 0;
        }
        finally { try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } }
    }

    /// <summary>Median, p95 and p99 of frame times (ms) and the medians of draw calls and triangles.</summary>
    public readonly record struct Figures(double Median, double P95, double P99, int DrawCalls, int Triangles, int Frames)
    {
        /// <summary>Bytes allocated on the game's thread per frame, on average over the measured frames.</summary>
        public double Allocated { get; init; }

        public static Figures Of(double[] ms, int[] calls, int[] tris)
        {
            var t = (double[])ms.Clone(); Array.Sort(t);
            var c = (int[])calls.Clone(); Array.Sort(c);
            var r = (int[])tris.Clone(); Array.Sort(r);
            double At(double q) => t[Math.Min(t.Length - 1, (int)(q * t.Length))];
            return new Figures(At(0.5), At(0.95), At(0.99), c[c.Length / 2], r[r.Length / 2], t.Length);
        }

        public override string ToString() =>
            $"median {Median:0.00} ms ({1000 / Median:0} fps), p95 {P95:0.00} ms, p99 {P99:0.00} ms, {DrawCalls} draw calls, {Triangles} triangles, {Allocated:0} B allocated a frame";
    }

    static List<(string, Figures, Figures)> DrawnRuns(int frames, string dataDir)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(WindowFlags());
        InitWindow(Width, Height, "Ringway bench");
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        SetTargetFPS(0);
        var rt = GameBoot.Create(new BootOptions { DataDir = dataDir });
        rt.Audio.RecordPlays = false;
        var results = new List<(string, Figures, Figures)>();
        using (var scene3d = new SceneRenderer(rt.Log))
        using (var text = new TextDrawer(rt.Log, new BootOptions().ContentDir))
        {
            var widgets = new WidgetRenderer(text, rt.Log);
            var drawn = new Drawn(rt, scene3d, widgets);

            var flight = InputProgram.FreeFlight();
            flight.Start(rt);
            int f = 0;
            // the first 300 frames run on the road to take-off; the flight drawn is the one in the air
            for (; f < 300; f++) { flight.Apply(rt, f); rt.RunFrame(flight.FrameLength); }
            int from = f;
            var (g1, b1) = drawn.Measure(frames, () => { flight.Apply(rt, f); rt.RunFrame(flight.FrameLength); f++; });
            results.Add(($"free flight through the star rings (pilot-free, frames {from} to {f})", g1, b1));

            var drive = new BusDrive(rt);
            drive.WarmUp();
            var (g2, b2) = drawn.Measure(frames, drive.Frame);
            results.Add(("drive through the traffic of level 3", g2, b2));
        }
        CloseWindow();
        return results;
    }

    /// <summary>The game's frame and the bare frame after it, each timed from the start of its work to its buffer swap.</summary>
    sealed class Drawn(Runtime rt, SceneRenderer scene3d, WidgetRenderer widgets)
    {
        public (Figures Game, Figures Floor) Measure(int frames, Action step)
        {
            const int warm = 60;
            var gm = new double[frames]; var gc = new int[frames]; var gt = new int[frames];
            var fm = new double[frames]; var fc = new int[frames]; var ft = new int[frames];
            var sw = new Stopwatch();
            var screen = ReferenceScreen.Fit(Width, Height);
            long gameBytes = 0, floorBytes = 0;
            for (int i = -warm; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                step();
                rt.Widgets.Prepare();
                BeginDrawing();
                scene3d.Draw(rt.Current!, GetRenderWidth(), GetRenderHeight());
                widgets.Draw(rt.Widgets.Widgets, screen);
                EndDrawing();
                double game = sw.Elapsed.TotalMilliseconds;
                long between = GC.GetAllocatedBytesForCurrentThread();

                sw.Restart();
                var (calls, tris) = Floor();
                double floor = sw.Elapsed.TotalMilliseconds;
                if (i < 0) continue;
                gameBytes += between - before;
                floorBytes += GC.GetAllocatedBytesForCurrentThread() - between;
                gm[i] = game; gc[i] = scene3d.DrawCalls; gt[i] = scene3d.Triangles;
                fm[i] = floor; fc[i] = calls; ft[i] = tris;
            }
            return (Figures.Of(gm, gc, gt) with { Allocated = gameBytes / (double)frames }, Figures.Of(fm, fc, ft) with { Allocated = floorBytes / (double)frames });
        }

        /// <summary>The renderer floor: the meshes of the frame just drawn at their transforms, and nothing else.</summary>
        (int Calls, int Triangles) Floor()
        {
            int calls = 0, tris = 0;
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.SkyBlue);
            if (scene3d.ActiveCamera() is { } cam)
            {
                var o = cam.Owner;
                var pos = o.Position;
                var camera = new Camera3D(pos, pos + o.Forward, o.Up, Math.Clamp(cam.fieldOfView, 1f, 179f), CameraProjection.Perspective);
                float near = MathF.Max(cam.near, 0.01f);
                Rlgl.SetClipPlanes(near, MathF.Max(cam.far, near + 0.01f));
                BeginMode3D(camera);
                var material = scene3d.DrawMaterial;
                void Batch(Batch b)
                {
                    // the bare loop draws the unit shapes only: a batch of a model file has no unit mesh
                    if (b.Count == 0 || b.Mesh < 0) return;
                    var mesh = scene3d.MeshOf(b.Mesh);
                    DrawMeshInstanced(mesh, material, b.Instances, b.Count);
                    calls++;
                    tris += mesh.TriangleCount * b.Count;
                }
                var batches = scene3d.DrawnBatches;
                for (int i = 0; i < batches.Count; i++) Batch(batches[i]);
                Batch(scene3d.DrawnShadows);
                EndMode3D();
            }
            EndDrawing();
            return (calls, tris);
        }
    }

    /// <summary>The window a new player gets (antialiased or not, as the build's settings say).</summary>
    static ConfigFlags WindowFlags() =>
        SceneRenderer.WindowFlags(GameSettings.Load(new BootOptions().ContentDir, new DebugLog()).Defaults.Antialiasing);

    // ---- start-up ----

    /// <summary>Starts the child several times, alternating with nothing else; medians of the time to its report and of its peak memory.</summary>
    static (double Ms, long Peak) Starts(string kind, int n, string dataDir)
    {
        var ms = new List<double>();
        var peaks = new List<long>();
        for (int i = 0; i < n; i++)
        {
            var (t, p) = StartOnce(kind, dataDir);
            ms.Add(t); peaks.Add(p);
        }
        ms.Sort(); peaks.Sort();
        return (ms[n / 2], peaks[n / 2]);
    }

    static (double Ms, long Peak) StartOnce(string kind, string dataDir)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var exe = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            psi.FileName = exe;
            psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]); // the game's dll, as dotnet was given it
        }
        else psi.FileName = exe;
        foreach (var a in new[] { "bench", "--child", kind, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the child process did not start");
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        string? line;
        double ms = -1;
        long peak = 0;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith(ChildReport, StringComparison.Ordinal)) continue;
            ms = sw.Elapsed.TotalMilliseconds;
            peak = long.Parse(line.AsSpan(ChildReport.Length + 1));
            break;
        }
        p.WaitForExit();
        if (ms < 0) throw new InvalidOperationException($"the {kind} child ended without drawing a frame (status {p.ExitCode}): {errors.ToString().Trim()}");
        return (ms, peak);
    }

    static void Report()
    {
        Console.Out.WriteLine($"{ChildReport} {Process.GetCurrentProcess().PeakWorkingSet64}");
        Console.Out.Flush();
    }

    /// <summary>The game's own start as a player gets it (a fresh data folder), until the first main-menu frame is drawn.</summary>
    public static int MenuChild(string dataDir) => DesktopHost.Run(new DesktopOptions
    {
        Boot = new BootOptions { DataDir = Path.Combine(dataDir, "menu") },
        Width = Width,
        Height = Height,
        FirstFrameDrawn = () => { Report(); Environment.Exit(0); },
    });

    /// <summary>The least a Raylib program does before its first frame shows.</summary>
    public static int BareChild(bool antialiased)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(antialiased ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(Width, Height, "bare");
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.SkyBlue);
        EndDrawing();
        Report();
        CloseWindow();
        return 0;
    }
}
