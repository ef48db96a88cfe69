using System.Diagnostics;
using System.Numerics;
using Dashblade.Desktop.Rendering;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Effects;
using Dashblade.Game.Launch;
using Dashblade.Game.Round;
using Raylib_cs;

namespace Dashblade.Bench;

/// <summary>The renderer under a window (a display is needed: run it under Xvfb on a machine without one).
/// Builds one fixed scene, the level 9 arena a few seconds into a round with 60 enemies on rings round the
/// ninja, blood and sparks in flight and floating texts over the HUD, then draws it uncapped and, in
/// alternation, an empty window (clear and present only). Prints the frames per second of each (from the
/// median frame) and the ratio of their frame times. The scene is not stepped while it is measured, so
/// every frame draws the same picture; the game step is the round benchmark's business.
/// <c>render [seconds per mode]</c>; <c>BENCH_SHOT=path</c> also writes the scene's picture, <c>BENCH_DRAWS=1</c>
/// lists its meshes by part.</summary>
public static class RenderBench
{
    const int Width = 1280, Height = 720, Enemies = 60, Rounds = 6;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 12;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display (e.g. Xvfb :99 -screen 0 1280x720x24 & DISPLAY=:99 ...)");
            return 1;
        }
        Log.Enabled = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // as the game opens its window on software GL: no vsync, no multisampling
        Raylib.SetConfigFlags(Desktop.WindowRun.HasRenderDevice() ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "Dashblade render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render: could not open a window"); return 1; }
        Raylib.SetTargetFPS(0);
        string data = Path.Combine(Path.GetTempPath(), "dashblade-bench-render");
        int code;
        using (var host = new GameHost(9, data, 1f / 60f, Width, Height))
        using (var renderer = new Renderer())
        {
            BuildScene(host);
            code = Measure(renderer, seconds);
        }
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>The same picture every run: a seeded round played by the built-in player, then the crowd,
    /// the effects and the texts added at fixed places, a few frames for them to take shape.</summary>
    static void BuildScene(GameHost host)
    {
        BenchSave.ReturningPlayer();
        host.LoadScene("GameLevel", level: 9);
        Autoplay.Attach(host);
        var gm = GameManager.instance!;
        host.RunUntil(() => gm.gameStarted, 60 * 30);
        host.RunSeconds(8f);
        var centre = gm.player != null ? gm.player.transform.position : gm.arenaCenterVector;
        centre.Y = 0;
        int alive = 0;
        foreach (var e in Game.Enemies.MeleeEnemy.Live) if (!e.bodyAnimator!.GetBool("isDead")) alive++;
        var kinds = gm.enemiesArray;
        for (int i = 0; alive < Enemies && kinds.Length > 0; i++, alive++)
        {
            float ring = 4f + 1.6f * (i % 5), a = i * 2.399963f; // golden angle spreads them evenly
            var at = centre + new Vector3(MathF.Sin(a) * ring, 0, MathF.Cos(a) * ring);
            GameObject.Instantiate(kinds[i % kinds.Length], at, Mathx.LookRotation(Mathx.Normalize(centre - at)));
        }
        host.RunFrames(20);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 0.5236f;
            var at = centre + new Vector3(MathF.Sin(a) * 5f, 1f, MathF.Cos(a) * 5f);
            ObjectPool.Spawn(NinjaEffects.BloodSpray, at, Mathx.LookRotation(Mathx.Normalize(at - centre)));
            var text = gm.InGameTextPrefab ?? Prefab.Get("InGameText");
            var t = text == null ? null : InGameText.Spawn(text, at + new Vector3(0, 1f, 0));
            if (t?.textMesh != null) { t.textMesh.text = i % 2 == 0 ? "+1" : "COMBO x" + (i + 2); t.textMesh.characterSize = 0.8f; t.scaleUpTo = 0.1f; t.waitTime = 10f; }
        }
        host.RunFrames(9);
        if (Environment.GetEnvironmentVariable("BENCH_DRAWS") == "1") ListMeshes();
    }

    /// <summary>What the mesh pass has to draw, grouped by the object's root and its own name (with the
    /// material's look): renderers and vertices of each group, most vertices first. Shows which parts a
    /// change to the figures or the set would touch.</summary>
    static void ListMeshes()
    {
        var groups = new Dictionary<string, (int draws, int vertices)>();
        foreach (var r in RenderRegistry.meshRenderers)
        {
            if (!r.isVisible || r.mesh == null || r.sharedMaterial == null) continue;
            var m = r.sharedMaterial;
            string key = r.transform.root.gameObject.name + "/" + r.gameObject.name + " " + m.shader + (m.transparent ? " transparent" : "");
            groups.TryGetValue(key, out var g);
            groups[key] = (g.draws + 1, g.vertices + r.mesh.vertices.Length);
        }
        Console.Error.WriteLine("render meshes (renderers, vertices, root/part look):");
        foreach (var kv in groups.OrderByDescending(k => k.Value.vertices))
            Console.Error.WriteLine(FormattableString.Invariant($"{kv.Value.draws,5} {kv.Value.vertices,7} {kv.Key}"));
    }

    static int Measure(Renderer renderer, double seconds)
    {
        var shot = Environment.GetEnvironmentVariable("BENCH_SHOT");
        // warm: the compiler, the GPU caches and the driver's shader variants
        for (int i = 0; i < 120; i++) Frame(renderer, true);
        for (int i = 0; i < 60; i++) Frame(renderer, false);
        if (!string.IsNullOrEmpty(shot))
        {
            Raylib.BeginDrawing(); renderer.Draw();
            Desktop.Platform.Screenshot.Write(shot);
            Raylib.EndDrawing();
        }
        Array.Clear(renderer.PassMs);
        renderer.Stats();
        presentMs = 0; sceneFrames = 0;
        var full = new List<double>(4096);
        var empty = new List<double>(4096);
        double slice = seconds / Rounds;
        // BENCH_ONLY=scene draws only the scene (for a profiler: the empty frames would outweigh it)
        bool sceneOnly = Environment.GetEnvironmentVariable("BENCH_ONLY") == "scene";
        for (int r = 0; r < Rounds; r++)
        {
            if (!sceneOnly) Slice(renderer, false, slice, empty);
            Slice(renderer, true, slice, full);
        }
        double fullMs = Median(full), emptyMs = Median(empty);
        double fullCpu = sceneCpu / Math.Max(1, full.Count), emptyCpuMs = emptyCpu / Math.Max(1, empty.Count);
        Console.WriteLine(FormattableString.Invariant(
            $"render: scene_fps={1000 / fullMs:0} empty_fps={1000 / emptyMs:0} frame_ratio={fullMs / emptyMs:0.00}"));
        Console.Error.WriteLine(FormattableString.Invariant(
            $"render detail: scene_frame_ms={fullMs:0.00} empty_frame_ms={emptyMs:0.00} cpu_ms_per_frame(all threads, GL's too)={fullCpu:0.00}/{emptyCpuMs:0.00} (ratio {fullCpu / Math.Max(1e-6, emptyCpuMs):0.00}) frames={full.Count}+{empty.Count} {renderer.Stats(sceneFrames)}"));
        var pm = renderer.PassMs;
        double n = Math.Max(1, sceneFrames);
        Console.Error.WriteLine(FormattableString.Invariant(
            $"render passes (ms per scene frame): opaque {pm[0] / n:0.00}, shadows {pm[1] / n:0.00}, transparent {pm[2] / n:0.00}, sprites {pm[3] / n:0.00}, particles {pm[4] / n:0.00}, texts {pm[5] / n:0.00}, overlay {pm[6] / n:0.00}, present {presentMs / n:0.00}"));
        return 0;
    }

    static double sceneCpu, emptyCpu;

    static void Slice(Renderer renderer, bool scene, double seconds, List<double> times)
    {
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var frame = new Stopwatch();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            frame.Restart();
            Frame(renderer, scene);
            times.Add(frame.Elapsed.TotalMilliseconds);
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        if (scene) sceneCpu += cpu; else emptyCpu += cpu;
    }

    static double presentMs;
    static long sceneFrames;
    static readonly Stopwatch present = new();

    static void Frame(Renderer renderer, bool scene)
    {
        Raylib.BeginDrawing();
        if (scene) renderer.Draw();
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        present.Restart();
        Raylib.EndDrawing();
        if (scene) { presentMs += present.Elapsed.TotalMilliseconds; sceneFrames++; }
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }
}
