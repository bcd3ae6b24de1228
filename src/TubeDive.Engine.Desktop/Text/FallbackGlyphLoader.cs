using System.Collections.Concurrent;
using System.Text;
using Raylib_cs;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// Rasterises glyphs our own font lacks from the installed fonts that have them, on a worker
/// thread of its own: asking fontconfig for a face, reading the font file (a collection's face
/// is cut out with <see cref="SfntFile"/>) and rasterising take tens of milliseconds for the
/// first character of a new script, which must not stall a frame. A face once found answers
/// for every further character it has without asking again.
/// <para>
/// Glyphs are sized so their em matches our font's and placed on its baseline. Requests and
/// results pass through thread-safe queues; the owner takes results on the main thread.
/// </para>
/// </summary>
public sealed unsafe class FallbackGlyphLoader : IDisposable
{
    private readonly BlockingCollection<int> _requests = new();
    private readonly ConcurrentQueue<RasterGlyph> _results = new();
    private readonly Func<int, FallbackFace?> _findFace;
    private readonly float _emPixels;
    private readonly int _baseline;
    private readonly Thread _worker;
    private readonly List<LoadedFace> _faces = new();
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly HashSet<int> _answered = new();
    private int _pendingCount;
    private int _started;

    /// <param name="emPixels">Our font's em in pixels at <see cref="FontProvider.BaseSize"/>.</param>
    /// <param name="baseline">Our font's baseline in pixels below the top of the line at that size.</param>
    /// <param name="findFace">Which installed face has a character; fontconfig by default.</param>
    public FallbackGlyphLoader(float emPixels, int baseline, Func<int, FallbackFace?>? findFace = null)
    {
        _emPixels = emPixels;
        _baseline = baseline;
        _findFace = findFace ?? (c => FallbackFontFinder.Find(c));

        // Started at the first request: most runs never meet a character our font lacks, and
        // starting a thread costs the window's start a few milliseconds.
        _worker = new Thread(Work) { IsBackground = true, Name = "Fallback glyphs" };
    }

    /// <summary>Requests asked for and not yet taken back with <see cref="TryTake"/>.</summary>
    public int PendingCount => Volatile.Read(ref _pendingCount);

    /// <summary>Asks for the glyph of <paramref name="codepoint"/>; ask once per character.</summary>
    public void Request(int codepoint)
    {
        Interlocked.Increment(ref _pendingCount);
        try
        {
            _requests.Add(codepoint);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the glyph will not come.
            Interlocked.Decrement(ref _pendingCount);
            return;
        }

        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            _worker.Start();
        }
    }

    /// <summary>A finished glyph, if one is ready.</summary>
    public bool TryTake(out RasterGlyph glyph)
    {
        if (_results.TryDequeue(out glyph!))
        {
            Interlocked.Decrement(ref _pendingCount);
            return true;
        }

        return false;
    }

    public void Dispose()
    {
        _requests.CompleteAdding();
        if (Volatile.Read(ref _started) == 0 || _worker.Join(TimeSpan.FromSeconds(2)))
        {
            _requests.Dispose();
        }
    }

    private void Work()
    {
        var batch = new List<int>();
        try
        {
            foreach (int first in _requests.GetConsumingEnumerable())
            {
                batch.Clear();
                _answered.Clear();
                batch.Add(first);
                while (_requests.TryTake(out int more))
                {
                    batch.Add(more);
                }

                try
                {
                    LoadBatch(batch);
                }
                catch (Exception ex)
                {
                    // Never take the game down over a glyph: what did not come is drawn as the box.
                    Log.Warning($"Loading glyphs from other fonts failed: {ex.Message}");
                    foreach (int codepoint in batch)
                    {
                        if (!_answered.Contains(codepoint))
                        {
                            Answer(new RasterGlyph { Codepoint = codepoint, Found = false });
                        }
                    }
                }
            }
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void LoadBatch(List<int> batch)
    {
        var byFace = new Dictionary<LoadedFace, List<int>>();
        foreach (int codepoint in batch)
        {
            LoadedFace? face = null;
            try
            {
                face = FaceFor(codepoint);
            }
            catch (Exception ex)
            {
                Log.Warning($"Looking for a font with U+{codepoint:X4} failed: {ex.Message}");
            }

            if (face == null)
            {
                Answer(new RasterGlyph { Codepoint = codepoint, Found = false });
                continue;
            }

            if (!byFace.TryGetValue(face, out var list))
            {
                byFace[face] = list = new List<int>();
            }

            list.Add(codepoint);
        }

        foreach (var (face, codepoints) in byFace)
        {
            Rasterise(face, codepoints);
        }
    }

    private void Answer(RasterGlyph glyph)
    {
        _answered.Add(glyph.Codepoint);
        _results.Enqueue(glyph);
    }

    private LoadedFace? FaceFor(int codepoint)
    {
        foreach (LoadedFace known in _faces)
        {
            if (known.Face.Characters.Contains(codepoint))
            {
                return known;
            }
        }

        FallbackFace? found = _findFace(codepoint);
        if (found == null || _unreadable.Contains(Key(found)))
        {
            return null;
        }

        foreach (LoadedFace known in _faces)
        {
            if (Key(known.Face) == Key(found))
            {
                return known;
            }
        }

        try
        {
            byte[] bytes = SfntFile.ReadFace(found.Path, found.Index);
            var (unitsPerEm, ascender, descender) = SfntFile.ReadMetrics(bytes);

            // The loader sizes a font by its line height (ascender to descender): pick the line
            // height that gives our em, then shift the glyphs from its baseline onto ours.
            int lineHeight = Math.Max(1, (int)MathF.Round(_emPixels * (ascender - descender) / unitsPerEm));
            float scale = (float)lineHeight / (ascender - descender);
            var loaded = new LoadedFace(found, bytes, lineHeight, _baseline - (int)(ascender * scale));
            _faces.Add(loaded);
            Log.Info($"Characters our font lacks come from {found.Path} (face {found.Index}).");
            return loaded;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException or ArgumentException)
        {
            _unreadable.Add(Key(found));
            Log.Warning($"The font {found.Path} (face {found.Index}) could not be read: {ex.Message}");
            return null;
        }
    }

    private static string Key(FallbackFace face) => face.Path + "#" + face.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Rasterise(LoadedFace face, List<int> codepoints)
    {
        int[] wanted = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = face.Bytes)
        fixed (int* list = wanted)
        {
            glyphs = Raylib.LoadFontData(data, face.Bytes.Length, face.LineHeight, list, wanted.Length, FontType.Default);
        }

        try
        {
            for (int i = 0; i < wanted.Length; i++)
            {
                Answer(glyphs == null ? new RasterGlyph { Codepoint = wanted[i], Found = false } : Copy(face, wanted[i], glyphs[i]));
            }
        }
        finally
        {
            if (glyphs != null)
            {
                Raylib.UnloadFontData(glyphs, wanted.Length);
            }
        }
    }

    private RasterGlyph Copy(LoadedFace face, int codepoint, GlyphInfo glyph)
    {
        Image image = glyph.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            // A blank glyph (a wide space) has no picture and, from the loader, no advance.
            if (Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint)))
            {
                int advance = (int)MathF.Round(_emPixels * (codepoint == 0x3000 ? 1f : 0.25f));
                return new RasterGlyph { Codepoint = codepoint, Found = true, AdvanceX = advance };
            }

            return new RasterGlyph { Codepoint = codepoint, Found = false };
        }

        var coverage = new byte[image.Width * image.Height];
        new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
        return new RasterGlyph
        {
            Codepoint = codepoint,
            Found = true,
            Width = image.Width,
            Height = image.Height,
            Coverage = coverage,
            OffsetX = glyph.OffsetX,
            OffsetY = glyph.OffsetY + face.BaselineShift,
            AdvanceX = glyph.AdvanceX,
        };
    }

    /// <summary>A face read into memory, with the line height it is rasterised at and the shift onto our baseline.</summary>
    private sealed record LoadedFace(FallbackFace Face, byte[] Bytes, int LineHeight, int BaselineShift);
}
