/*
 * Runs one of four benchmarks, chosen by the first argument, and prints its results as a table on
 * the console. The words glyphs, game and hits go to their own methods, which parse the counts and
 * hand over to a separate bench class; anything else runs the comparison held in Main. There, two
 * scenes are each drawn by a plain and a batched drawer in alternating blocks through RunBlock,
 * which fills the frame times the table is built from. The drawers need the open window, shader
 * and meshes, so these are created first and released last.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Desktop.Rendering;

namespace TubeDive.RenderBench;

/// <summary>
/// Times our scene renderer against plain per-object drawing in a real window, the cases
/// interleaved in one process so a busy machine slows them alike. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/TubeDive.RenderBench</c>;
/// optional arguments: the number of rounds, then a folder to write one picture of each way into.
/// With <c>glyphs</c> first (then the number of rounds) it times text that gains a character
/// from another font instead (<see cref="GlyphBench"/>); with <c>game</c> first it times whole
/// frames of the real game, walking and diving (<see cref="GameFrameBench"/>).
/// </summary>
public static class Program
{
    /// <summary>
    /// Short blocks keep the two ways close together in time. The default 15 rounds give 15 * 20 =
    /// 300 samples for each drawer and scene.
    /// </summary>
    private const int FramesPerBlock = 20;

    /// <summary>
    /// Shared by all blocks and restarted for each frame, so blocks must run one after another.
    /// </summary>
    private static readonly Stopwatch Watch = new();

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "glyphs")
        {
            return Glyphs(args);
        }

        if (args.Length > 0 && args[0] == "game")
        {
            return Game(args);
        }

        if (args.Length > 0 && args[0] == "hits")
        {
            return Hits(args);
        }

        // NumberStyles.None takes digits only, so "-5" or any other word falls back to 15 rounds,
        // while "0" is accepted and leaves just the warm-up.
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : 15;
        string? pictures = args.Length > 1 ? args[1] : null;
        if (!DesktopBackend.HasDisplay())
        {
            Console.Error.WriteLine("no display: run under xvfb-run (see the README)");
            return 1;
        }

        using var window = new DesktopBackend(openAudio: false);
        // A target of 0 turns off the frame limiter; otherwise the wait inside EndDrawing would be
        // counted as frame time.
        Raylib.SetTargetFPS(0);
        using var shader = new LitShader();
        using var meshes = new MeshCache();
        var renderer = new SceneRenderer(shader);
        // The cast forces a floating-point division; two integers would lose the fraction.
        float aspect = DesktopBackend.DefaultWidth / (float)DesktopBackend.DefaultHeight;
        LightingState light = LightingState.Default;

        // The order matters: index 0 selects the goal in the table, and the index also names the
        // picture files.
        var scenes = new[] { BenchScene.Cylinders(aspect), BenchScene.Road(aspect) };
        var plain = new PlainDrawer[scenes.Length];
        var batched = new BatchedDrawer[scenes.Length];
        var plainTimes = new FrameTimes[scenes.Length];
        var ourTimes = new FrameTimes[scenes.Length];
        var stats = new RenderStats[scenes.Length];
        long[] ourAllocated = new long[scenes.Length];
        for (int i = 0; i < scenes.Length; i++)
        {
            plain[i] = new PlainDrawer(scenes[i], meshes, shader, light);
            batched[i] = new BatchedDrawer(scenes[i], meshes, renderer, light);
            plainTimes[i] = new FrameTimes(rounds * FramesPerBlock);
            ourTimes[i] = new FrameTimes(rounds * FramesPerBlock);
        }

        if (pictures != null)
        {
            Directory.CreateDirectory(pictures);
            for (int s = 0; s < scenes.Length; s++)
            {
                Picture(plain[s], Path.Combine(pictures, $"case{s}-plain.png"));
                Picture(batched[s], Path.Combine(pictures, $"case{s}-ours.png"));
            }
        }

        // One warm-up block of each, then the measured rounds.
        for (int round = -1; round < rounds && !Raylib.WindowShouldClose(); round++)
        {
            for (int s = 0; s < scenes.Length; s++)
            {
                RunBlock(round < 0 ? null : plainTimes[s], plain[s]);
                // Counts managed allocations of this thread only, and only around the batched
                // block, so the plain drawer's are left out.
                long before = GC.GetAllocatedBytesForCurrentThread();
                RunBlock(round < 0 ? null : ourTimes[s], batched[s]);
                if (round >= 0)
                {
                    ourAllocated[s] += GC.GetAllocatedBytesForCurrentThread() - before;
                }

                // Both scenes share one renderer, so its numbers are copied before the next scene
                // overwrites them; the table shows those of the last round.
                stats[s] = renderer.LastStats;
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Frame times at {DesktopBackend.DefaultWidth}x{DesktopBackend.DefaultHeight}, {rounds} rounds of {FramesPerBlock} frames per case, interleaved ({Environment.ProcessorCount} cores)");
        Console.WriteLine();
        Console.WriteLine("| case | plain median | plain p95 | ours median | ours p95 | ratio | goal | our draw calls | culled | bytes/frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        for (int s = 0; s < scenes.Length; s++)
        {
            double ratio = ourTimes[s].Median / plainTimes[s].Median;
            string goal = s == 0 ? "≤ 1.2" : "≤ 0.4, < 16.7 ms";
            // The first scene is judged by the ratio alone, the second also by absolute time. For
            // example, 18 ms against a plain 50 ms gives 0.36, yet misses because 18 is not below
            // 16.7. A miss only shows in the table; the exit code stays 0.
            bool met = s == 0 ? ratio <= 1.2 : ratio <= 0.4 && ourTimes[s].Median < 16.7;
            RenderStats st = stats[s];
            // Bytes are divided by the frames really recorded, which are fewer if the window was
            // closed early; Math.Max avoids dividing by zero when there are none.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {scenes[s].Name} | {plainTimes[s].Median:F2} ms | {plainTimes[s].P95:F2} ms | {ourTimes[s].Median:F2} ms | {ourTimes[s].P95:F2} ms | {ratio:F2} | {goal} {(met ? "met" : "MISSED")} | {st.DrawCalls} ({st.InstancedDraws} instanced, {batched[s].ChunkCount} chunks) | {st.Culled}/{st.Submitted} | {ourAllocated[s] / Math.Max(1, ourTimes[s].Count)} |"));
        }

        // Done by hand while the window is still open; the using declarations then release meshes,
        // shader and window in that order on return.
        foreach (BatchedDrawer drawer in batched)
        {
            drawer.Dispose();
        }

        return 0;
    }

    private static int Glyphs(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : 20;
        if (!DesktopBackend.HasDisplay())
        {
            Console.Error.WriteLine("no display: run under xvfb-run (see the README)");
            return 1;
        }

        using var window = new DesktopBackend(openAudio: false);
        Raylib.SetTargetFPS(0);
        GlyphBench.Run(rounds);
        return 0;
    }

    /// <summary><c>hits [hit frames] [fall frames]</c>: whole frames of the game while a 75-tube stack takes hits, then falls.</summary>
    private static int Hits(string[] args)
    {
        if (!DesktopBackend.HasDisplay())
        {
            Console.Error.WriteLine("no display: run under xvfb-run (see the README)");
            return 1;
        }

        int hitFrames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) ? h : 600;
        int fallFrames = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : 100;
        // The bench opens its own window, and its exit code is passed on: 1 when either the hit or
        // the fall frames gave no samples.
        return HitFrameBench.Run(hitFrames, fallFrames);
    }

    /// <summary><c>game [walking frames] [dive frames] [--antialiasing]</c>: whole frames of the real game.</summary>
    private static int Game(string[] args)
    {
        if (!DesktopBackend.HasDisplay())
        {
            Console.Error.WriteLine("no display: run under xvfb-run (see the README)");
            return 1;
        }

        bool antialiasing = args.Contains("--antialiasing");
        // Options are filtered out before counting positions, so "game --antialiasing 300 200"
        // still means 300 walking and 200 dive frames. Unlike in the other modes, a count of 0
        // falls back to the default.
        string[] counts = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int walking = counts.Length > 0 && int.TryParse(counts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w > 0 ? w : 600;
        int dive = counts.Length > 1 && int.TryParse(counts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d > 0 ? d : 600;
        return GameFrameBench.Run(walking, dive, antialiasing);
    }

    /// <summary>
    /// Draws one block, recording each frame's time; a null list draws the same frames without
    /// recording, which is how the warm-up runs.
    /// </summary>
    private static void RunBlock(FrameTimes? into, IBenchDrawer drawer)
    {
        for (int f = 0; f < FramesPerBlock; f++)
        {
            Watch.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopBackend.SkyColor);
            drawer.Draw();
            // Kept inside the timed span because it submits the pending drawing and swaps the
            // buffers.
            Raylib.EndDrawing();
            into?.Add(Watch.Elapsed.TotalMilliseconds);
        }
    }

    private static void Picture(IBenchDrawer drawer, string path)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopBackend.SkyColor);
        drawer.Draw();
        Raylib.EndDrawing();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        // The pixels live in native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
    }
}
