using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Desktop.Text;

namespace TubeDive.RenderBench;

/// <summary>
/// What the first character from another font costs the frames: a line of text drawn every
/// frame gains a Chinese character; each round starts with a fresh font, so the face is looked
/// up, read and cut out again (the file comes from the page cache after the first round). It
/// also times the same lookup done in one go on the main thread, the stall the worker avoids.
/// </summary>
internal static class GlyphBench
{
    private const int SteadyFrames = 30;
    private const string Line = "Great game, thanks";

    public static void Run(int rounds)
    {
        var steady = new FrameTimes(rounds * SteadyFrames);
        var asking = new FrameTimes(rounds);
        var adding = new FrameTimes(rounds);
        var waited = new FrameTimes(rounds);
        var inOneGo = new FrameTimes(rounds);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        var watch = new Stopwatch();
        string? path = FontLocator.Find();
        for (int round = 0; round < rounds; round++)
        {
            // A different character each round, so a face found earlier could not help.
            string typed = Line + char.ConvertFromUtf32(0x4E2D + round);
            using var font = new FontProvider(path);
            for (int f = 0; f < SteadyFrames; f++)
            {
                steady.Add(Frame(font, Line, white, watch));
            }

            asking.Add(Frame(font, typed, white, watch));
            var since = Stopwatch.StartNew();
            while (font.PendingGlyphs > 0 && since.Elapsed < TimeSpan.FromSeconds(10))
            {
                bool arriving = font.PendingGlyphs > 0;
                double ms = Frame(font, typed, white, watch);
                if (arriving && font.PendingGlyphs == 0)
                {
                    adding.Add(ms);
                }
            }

            waited.Add(since.Elapsed.TotalMilliseconds);
            inOneGo.Add(LookUpInOneGo(0x4E2D + round));
        }

        Console.WriteLine();
        Console.WriteLine($"A first Chinese character in a line of text, {rounds} rounds ({Environment.ProcessorCount} cores)");
        Console.WriteLine();
        Console.WriteLine("| frame | median | p95 |");
        Console.WriteLine("|---|---|---|");
        Row("steady frame, Latin only", steady);
        Row("frame that first draws it (asks the worker)", asking);
        Row("frame that adds it to the atlas", adding);
        Row("wait until it shows (wall clock, frames go on)", waited);
        Row("the same lookup done on the main thread (avoided)", inOneGo);
    }

    private static double Frame(FontProvider font, string text, Raylib_cs.Color color, Stopwatch watch)
    {
        watch.Restart();
        font.Update();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopBackend.SkyColor);
        font.Draw(text, new Vector2(20f, 300f), 40f, color);
        Raylib.EndDrawing();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static unsafe double LookUpInOneGo(int codepoint)
    {
        var watch = Stopwatch.StartNew();
        FallbackFace? face = FallbackFontFinder.Find(codepoint);
        if (face == null)
        {
            return double.NaN;
        }

        byte[] bytes = SfntFile.ReadFace(face.Path, face.Index);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, 64, &codepoint, 1, FontType.Default);
        }

        if (glyphs != null)
        {
            Raylib.UnloadFontData(glyphs, 1);
        }

        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Row(string name, FrameTimes times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {times.Median:F2} ms | {times.P95:F2} ms |"));
}
