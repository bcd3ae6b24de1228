using System.Globalization;
using System.Text;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Diagnostics;

/// <summary>
/// Writes one CSV line per frame: its number, scene, phase times in milliseconds, fixed steps,
/// draw calls, triangles, allocated bytes and the game's phase of play. The file is started afresh; lines are formatted
/// into a reused buffer and written through the file's own buffer, so a frame allocates nothing.
/// A write that fails is logged once and the log stops; the game goes on.
/// </summary>
public sealed class FrameTimeLog : IFrameSampleSink, IDisposable
{
    /// <summary>The first line of the file.</summary>
    public const string Header = "frame,scene,update_ms,fixed_ms,submit_ms,gl_ms,ui_ms,present_ms,total_ms,fixed_steps,draw_calls,triangles,allocated_bytes,play_phase";

    private const int MaxTextBytes = 128;

    private readonly byte[] _line = new byte[768];
    private FileStream? _stream;

    /// <summary>Opens <paramref name="path"/> (replacing what was there) and writes the header; file system failures go to the caller.</summary>
    public FrameTimeLog(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        DurableFile.TryDelete(Path);
        _stream = DurableFile.OpenAppend(Path);
        _stream.Write(Encoding.ASCII.GetBytes(Header + "\n"));
    }

    public string Path { get; }

    /// <summary>Lines written after the header.</summary>
    public long LinesWritten { get; private set; }

    public void Write(in FrameSample sample)
    {
        if (_stream == null)
        {
            return;
        }

        Span<byte> line = _line;
        int n = 0;
        Number(line, ref n, sample.Frame);
        Comma(line, ref n);
        Text(line, ref n, sample.Scene);
        for (int phase = 0; phase < PhaseTimes.Count; phase++)
        {
            Comma(line, ref n);
            Milliseconds(line, ref n, sample.Phases[phase]);
        }

        Comma(line, ref n);
        Milliseconds(line, ref n, sample.TotalMs);
        Comma(line, ref n);
        Number(line, ref n, sample.FixedSteps);
        Comma(line, ref n);
        Number(line, ref n, sample.DrawCalls);
        Comma(line, ref n);
        Number(line, ref n, sample.Triangles);
        Comma(line, ref n);
        Number(line, ref n, sample.AllocatedBytes);
        Comma(line, ref n);
        Text(line, ref n, sample.PlayPhase);
        line[n++] = (byte)'\n';

        try
        {
            _stream.Write(line[..n]);
            LinesWritten++;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"The frame-time log {Path} could not be written ({ex.Message}); it stops here");
            CloseQuietly();
        }
    }

    public void Dispose() => CloseQuietly(flush: true);

    private void CloseQuietly(bool flush = false)
    {
        FileStream? stream = _stream;
        _stream = null;
        if (stream == null)
        {
            return;
        }

        try
        {
            if (flush)
            {
                stream.Flush();
            }
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"The end of the frame-time log {Path} could not be written ({ex.Message})");
        }
        finally
        {
            try
            {
                stream.Dispose();
            }
            catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
            {
                // The flush above already said what went wrong.
            }
        }
    }

    private static void Comma(Span<byte> line, ref int n) => line[n++] = (byte)',';

    private static void Number(Span<byte> line, ref int n, long value)
    {
        value.TryFormat(line[n..], out int written, provider: CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Milliseconds(Span<byte> line, ref int n, double value)
    {
        value.TryFormat(line[n..], out int written, "0.###", CultureInfo.InvariantCulture);
        n += written;
    }

    /// <summary>A name (the scene's, the phase's), quoted when it holds a comma, quote or line break (CSV's rule), cut to a bounded length.</summary>
    private static void Text(Span<byte> line, ref int n, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        bool quote = text.AsSpan().IndexOfAny(",\"\r\n") >= 0;
        if (quote)
        {
            line[n++] = (byte)'"';
        }

        int kept = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            int size = rune.Utf8SequenceLength + (rune.Value == '"' ? 1 : 0);
            if (kept + size > MaxTextBytes)
            {
                break;
            }

            if (rune.Value == '"')
            {
                line[n++] = (byte)'"';
            }

            int written = rune.EncodeToUtf8(line[n..]);
            n += written;
            kept += size;
        }

        if (quote)
        {
            line[n++] = (byte)'"';
        }
    }
}
