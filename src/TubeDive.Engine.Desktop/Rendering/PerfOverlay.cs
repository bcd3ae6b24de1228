/*
 * Draws a panel in the window's top-left corner from the samples a FrameProfiler holds. Draw does
 * the whole job in one pass: backdrop, guide lines, one bar per frame, then three lines of text.
 * Each text line is built by the Append overloads in one shared character buffer and drawn before
 * the next overwrites it. Bars and guides share one scale, so a bar can be read against the lines.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The frame-time overlay (F3): a graph of the last four seconds of frame times against the
/// 60 and 30 frames-a-second lines, and the last frame's phases, draws and allocations.
/// Formats its figures into a reused buffer, so showing it allocates nothing.
/// </summary>
internal sealed class PerfOverlay
{
    private const int Margin = 8;
    private const int GraphHeight = 90;
    /// <summary>
    /// Frame time at the graph's full height: with 90 pixels for 50 ms, a 25 ms frame stands 45
    /// pixels tall.
    /// </summary>
    private const float GraphTopMs = 50f;
    private const float TextSize = 15f;

    // Wide enough for the longest line of figures at the text size.
    private const int PanelWidth = 350;

    private static readonly Color Panel = new(0, 0, 0, 170);
    private static readonly Color Good = new(120, 230, 120, 255);
    private static readonly Color Slow = new(250, 200, 60, 255);
    private static readonly Color Hitch = new(250, 80, 80, 255);
    private static readonly Color Guide = new(255, 255, 255, 90);

    private readonly FontProvider _font;
    private readonly char[] _line = new char[160];

    public PerfOverlay(FontProvider font)
    {
        _font = font;
    }

    public void Draw(FrameProfiler profiler, int windowWidth)
    {
        // With no history there is no sample to read, and Recent(0) below needs one.
        int count = profiler.HistoryCount;
        if (count == 0)
        {
            return;
        }

        // Narrows with the window but stops at 120 pixels: a 300-pixel window gives 284, a
        // 100-pixel one still 120.
        int width = Math.Min(PanelWidth, Math.Max(windowWidth - (2 * Margin), 120));
        int lineHeight = (int)(TextSize * FontProvider.LineSpacing);
        int height = GraphHeight + (3 * lineHeight) + (3 * Margin);
        Raylib.DrawRectangle(Margin, Margin, width, height, Panel);

        int graphLeft = 2 * Margin;
        int graphBottom = (2 * Margin) + GraphHeight;
        int graphWidth = width - (2 * Margin);
        DrawGuide(graphLeft, graphBottom, graphWidth, 1000f / 60f);
        DrawGuide(graphLeft, graphBottom, graphWidth, 1000f / 30f);

        // One pixel column per frame; the smaller count keeps Recent within the history and the
        // bars within the panel.
        int bars = Math.Min(count, graphWidth);
        for (int i = 0; i < bars; i++)
        {
            double ms = profiler.Recent(i).TotalMs;
            // The newest frame (i = 0) takes the rightmost column, and older ones run left.
            int x = graphLeft + graphWidth - 1 - i;
            // Frames over 50 ms are cut off at the graph's top; the one-pixel minimum below keeps
            // very short ones visible.
            int barHeight = (int)MathF.Min(GraphHeight, (float)ms / GraphTopMs * GraphHeight);
            // Slow starts at about 18.2 ms rather than 16.7, so a 17 ms frame just over the
            // upper-rate guide still counts as good.
            Color color = ms > 1000.0 / 30.0 ? Hitch : ms > 1000.0 / 55.0 ? Slow : Good;
            Raylib.DrawLine(x, graphBottom, x, graphBottom - Math.Max(barHeight, 1), color);
        }

        ref readonly FrameSample last = ref profiler.Recent(0);
        float y = graphBottom + Margin;
        var text = new Span<char>(_line);

        int n = 0;
        Append(text, ref n, "frame ");
        Append(text, ref n, last.Frame);
        Append(text, ref n, "  ");
        Append(text, ref n, last.TotalMs);
        Append(text, ref n, " ms  ");
        Append(text, ref n, last.Scene);
        _font.Draw(text[..n], new Vector2(graphLeft, y), TextSize, Color.White);
        y += lineHeight;

        // Resetting the length reuses the buffer; only text[..n] is drawn, so leftovers of a
        // longer line stay hidden.
        n = 0;
        Append(text, ref n, "upd ");
        Append(text, ref n, last.Phases[FramePhase.Update]);
        Append(text, ref n, " fix ");
        Append(text, ref n, last.Phases[FramePhase.FixedSteps]);
        Append(text, ref n, " sub ");
        Append(text, ref n, last.Phases[FramePhase.SceneSubmission]);
        Append(text, ref n, " gl ");
        Append(text, ref n, last.Phases[FramePhase.GlCalls]);
        Append(text, ref n, " ui ");
        Append(text, ref n, last.Phases[FramePhase.Ui]);
        Append(text, ref n, " wait ");
        Append(text, ref n, last.Phases[FramePhase.Present]);
        _font.Draw(text[..n], new Vector2(graphLeft, y), TextSize, Color.White);
        y += lineHeight;

        n = 0;
        Append(text, ref n, "draws ");
        Append(text, ref n, last.DrawCalls);
        Append(text, ref n, "  tris ");
        Append(text, ref n, last.Triangles);
        Append(text, ref n, "  alloc ");
        Append(text, ref n, last.AllocatedBytes);
        Append(text, ref n, " B");
        _font.Draw(text[..n], new Vector2(graphLeft, y), TextSize, Color.White);
    }

    private static void DrawGuide(int left, int bottom, int width, float ms)
    {
        // Screen y grows downwards, so the height is subtracted: 16.7 ms lies about 30 pixels
        // above the bottom, 33.3 ms about 60.
        int y = bottom - (int)(ms / GraphTopMs * GraphHeight);
        Raylib.DrawLine(left, y, left + width, y, Guide);
    }

    private static void Append(Span<char> line, ref int length, ReadOnlySpan<char> text)
    {
        // Text that does not fit is cut: with 2 characters left, a 6-character label adds 2.
        int take = Math.Min(text.Length, line.Length - length);
        text[..take].CopyTo(line[length..]);
        length += take;
    }

    private static void Append(Span<char> line, ref int length, long value)
    {
        // A number that does not fit is left out whole, as length moves only on success.
        if (value.TryFormat(line[length..], out int written, provider: CultureInfo.InvariantCulture))
        {
            length += written;
        }
    }

    private static void Append(Span<char> line, ref int length, double ms)
    {
        // One decimal, with a point whatever the system's culture: 16.67 becomes 16.7.
        if (ms.TryFormat(line[length..], out int written, "0.0", CultureInfo.InvariantCulture))
        {
            length += written;
        }
    }
}
