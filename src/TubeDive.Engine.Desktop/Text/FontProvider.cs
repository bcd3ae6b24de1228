using System.Numerics;
using System.Text;
using Raylib_cs;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// The game's font: a system TrueType font rasterised at <see cref="BaseSize"/> pixels with
/// the <see cref="GlyphSet"/>, drawn with bilinear filtering, or the window library's built-in
/// font when there is none. Measuring and drawing walk the text without allocating.
/// <para>
/// A character the font lacks (Chinese, Japanese, …) is asked for the first time it is
/// measured or drawn: <see cref="FallbackGlyphLoader"/> finds an installed font that has it and
/// rasterises it on its own thread, and <see cref="Update"/>, once a frame, adds the finished
/// glyphs to a <see cref="GlyphAtlas"/>. Until then the character is blank, as wide as the
/// placeholder; a character no installed font has draws as the placeholder box. Needs an
/// open window.
/// </para>
/// </summary>
public sealed unsafe class FontProvider : IDisposable
{
    public const int BaseSize = 64;

    /// <summary>Line height as a multiple of the text size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Most fallback glyphs taken into the atlas in one frame; the rest wait for the next.</summary>
    public const int MaxGlyphsAddedPerFrame = 32;

    // What _glyphOf* hold for a character: an index into our font's glyphs (0 and up), one of
    // these, or a fallback glyph as FallbackBase - its index in _fallbacks.
    private const int Unknown = -1;
    private const int Pending = -2;
    private const int Missing = -3;
    private const int FallbackBase = -16;

    private readonly int[] _glyphOfBmp = new int[0x10000];
    private readonly Dictionary<int, int> _glyphOfOthers = new();
    private readonly List<FallbackGlyph> _fallbacks = new();
    private readonly GlyphAtlas _atlas = new();
    private readonly FallbackGlyphLoader? _loader;
    private readonly bool _owned;
    private readonly int _placeholderIndex;
    private Font _font;
    private bool _disposed;

    /// <param name="path">A TrueType file; null (or a file that will not load) gives the built-in font.</param>
    /// <param name="findFallback">Which installed face has a character our font lacks; fontconfig by default.</param>
    /// <param name="useFallbackFonts">False to draw every character our font lacks as the placeholder.</param>
    public FontProvider(string? path, Func<int, FallbackFace?>? findFallback = null, bool useFallbackFonts = true)
        : this(Rasterise(path), path, findFallback, useFallbackFonts)
    {
    }

    /// <summary>The font from glyphs already rasterised (see <see cref="Rasterise"/>), which it takes over.</summary>
    /// <param name="raster">The rasterised font; null gives the built-in font.</param>
    /// <param name="findFallback">Which installed face has a character our font lacks; fontconfig by default.</param>
    /// <param name="useFallbackFonts">False to draw every character our font lacks as the placeholder.</param>
    public FontProvider(FontRaster? raster, Func<int, FallbackFace?>? findFallback = null, bool useFallbackFonts = true)
        : this(raster, raster?.Path, findFallback, useFallbackFonts)
    {
    }

    private FontProvider(FontRaster? raster, string? path, Func<int, FallbackFace?>? findFallback, bool useFallbackFonts)
    {
        if (!Raylib.IsWindowReady())
        {
            raster?.Dispose();
            throw new InvalidOperationException("Fonts need an open window.");
        }

        if (raster != null && !raster.IsTaken)
        {
            Font loaded = raster.Upload();
            if (Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0 && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                _font = loaded;
                _owned = true;
                Path = raster.Path;
            }
            else
            {
                Raylib.UnloadFont(loaded);
            }
        }

        if (!_owned)
        {
            Log.Warning(path == null
                ? "No TrueType font was found on this machine; text uses the built-in font."
                : $"The font {path} could not be loaded; text uses the built-in font.");
            _font = Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        Array.Fill(_glyphOfBmp, Unknown);
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            int value = _font.Glyphs[i].Value;
            if ((uint)value < 0x10000u)
            {
                _glyphOfBmp[value] = i;
            }
        }

        int placeholder = IndexOf(GlyphSet.Placeholder);
        _placeholderIndex = placeholder >= 0 ? placeholder : Math.Max(IndexOf(GlyphSet.FallbackPlaceholder), 0);

        if (useFallbackFonts)
        {
            var (em, baseline) = OwnMetrics(Path);
            _loader = new FallbackGlyphLoader(em, baseline, findFallback);
        }
    }

    /// <summary>
    /// The slow, window-free half of loading the game's font from <paramref name="path"/> (the
    /// <see cref="GlyphSet"/> at <see cref="BaseSize"/>); any thread. Null when there is no path
    /// or the file will not load.
    /// </summary>
    public static FontRaster? Rasterise(string? path) => path == null ? null : FontRaster.TryLoad(path, BaseSize, GlyphSet.Codepoints());

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => !_owned;

    public Font Font => _font;

    /// <summary>Whether the font has its own glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>Our own font's glyph for <paramref name="codepoint"/>: its own, or the placeholder's.</summary>
    public int GlyphIndex(int codepoint)
    {
        int index = IndexOf(codepoint);
        return index >= 0 ? index : _placeholderIndex;
    }

    /// <summary>Fallback glyphs asked for and not yet in the atlas.</summary>
    public int PendingGlyphs => _loader?.PendingCount ?? 0;

    /// <summary>The atlas pages fallback glyphs have been added to so far.</summary>
    public int FallbackPageCount => _atlas.PageCount;

    /// <summary>Where the glyph for <paramref name="codepoint"/> comes from; asks for a fallback glyph the first time.</summary>
    public GlyphSource SourceOf(int codepoint)
    {
        int code = Resolve(codepoint);
        return code >= 0 ? GlyphSource.Font
            : code <= FallbackBase ? GlyphSource.Fallback
            : code == Pending ? GlyphSource.Pending
            : GlyphSource.Placeholder;
    }

    /// <summary>
    /// Takes the fallback glyphs finished since the last call into the atlas (at most
    /// <see cref="MaxGlyphsAddedPerFrame"/>); call once a frame before measuring and drawing.
    /// </summary>
    public void Update()
    {
        if (_loader == null || _disposed)
        {
            return;
        }

        for (int taken = 0; taken < MaxGlyphsAddedPerFrame && _loader.TryTake(out RasterGlyph glyph); taken++)
        {
            int code = Missing;
            if (glyph.Found && _atlas.TryAdd(glyph, out FallbackGlyph placed))
            {
                _fallbacks.Add(placed);
                code = FallbackBase - (_fallbacks.Count - 1);
            }

            Store(glyph.Codepoint, code);
        }
    }

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/> pixels (lines split at '\n').</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        float scale = size / _font.BaseSize;
        float widest = 0f;
        float line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length;)
        {
            int codepoint = Next(text, ref i);
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            line += Advance(Resolve(codepoint), scale, size) + spacing;
        }

        widest = MathF.Max(widest, line);
        return new Vector2(widest, (size * LineSpacing * (lines - 1)) + size);
    }

    /// <summary>Width of one line of text (up to its end or the first '\n').</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        int end = text.IndexOf('\n');
        return Measure(end >= 0 ? text[..end] : text, size, spacing).X;
    }

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        float scale = size / _font.BaseSize;
        float x = topLeft.X;
        float y = topLeft.Y;
        for (int i = 0; i < text.Length;)
        {
            int codepoint = Next(text, ref i);
            if (codepoint == '\n')
            {
                x = topLeft.X;
                y += size * LineSpacing;
                continue;
            }

            int code = Resolve(codepoint);
            if (codepoint != ' ' && codepoint != '\t')
            {
                DrawGlyph(code, x, y, scale, size, color);
            }

            x += Advance(code, scale, size) + spacing;
        }
    }

    /// <summary>Draws text with an outline <paramref name="outline"/> pixels wide round each glyph.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, Raylib_cs.Color outlineColor, float outline, float spacing = 0f)
    {
        if (outline > 0f && outlineColor.A > 0)
        {
            const float Diagonal = 0.7071f;
            Span<Vector2> offsets = stackalloc Vector2[]
            {
                new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
                new(Diagonal, Diagonal), new(-Diagonal, Diagonal), new(Diagonal, -Diagonal), new(-Diagonal, -Diagonal),
            };
            foreach (Vector2 offset in offsets)
            {
                Draw(text, topLeft + (offset * outline), size, outlineColor, spacing);
            }
        }

        if (color.A > 0)
        {
            Draw(text, topLeft, size, color, spacing);
        }
    }

    /// <summary>
    /// Draws one line of text flat in the 3D view (inside a 3D pass, window-space vectors): its
    /// top-left corner at <paramref name="topLeft"/>, running along <paramref name="right"/>
    /// with <paramref name="up"/> at the top of the glyphs, <paramref name="size"/> world units tall.
    /// </summary>
    public void DrawInWorld(ReadOnlySpan<char> line, Vector3 topLeft, Vector3 right, Vector3 up, float size, Raylib_cs.Color color)
    {
        float scale = size / _font.BaseSize;
        float pen = 0f;
        uint bound = _font.Texture.Id;
        Rlgl.SetTexture(bound);
        for (int i = 0; i < line.Length;)
        {
            int codepoint = Next(line, ref i);
            int code = Resolve(codepoint);
            if (codepoint != ' ' && codepoint != '\t' && codepoint != '\n' && TryGetQuad(code, scale, size, out Texture2D texture, out Rectangle source, out Rectangle target))
            {
                if (texture.Id != bound)
                {
                    bound = texture.Id;
                    Rlgl.SetTexture(bound);
                }

                float x0 = pen + target.X;
                float y0 = target.Y;
                float x1 = x0 + target.Width;
                float y1 = y0 + target.Height;
                float u0 = source.X / texture.Width;
                float v0 = source.Y / texture.Height;
                float u1 = (source.X + source.Width) / texture.Width;
                float v1 = (source.Y + source.Height) / texture.Height;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Corner(topLeft, right, up, x0, y0, u0, v0);
                Corner(topLeft, right, up, x0, y1, u0, v1);
                Corner(topLeft, right, up, x1, y1, u1, v1);
                Corner(topLeft, right, up, x1, y0, u1, v0);
                Rlgl.End();
            }

            pen += Advance(code, scale, size);
        }

        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _loader?.Dispose();
        _atlas.Dispose();
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }

    private static int Next(ReadOnlySpan<char> text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text[i..], out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
        {
            i += Math.Max(used, 1);
            return 0xFFFD;
        }

        i += used;
        return rune.Value;
    }

    private static void Corner(Vector3 topLeft, Vector3 right, Vector3 up, float x, float yDown, float u, float v)
    {
        Vector3 p = topLeft + (right * x) - (up * yDown);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private int IndexOf(int codepoint) => (uint)codepoint < 0x10000u && _glyphOfBmp[codepoint] >= 0 ? _glyphOfBmp[codepoint] : -1;

    /// <summary>What draws <paramref name="codepoint"/> now; asks the loader the first time a character is missing.</summary>
    private int Resolve(int codepoint)
    {
        int code;
        if ((uint)codepoint < 0x10000u)
        {
            code = _glyphOfBmp[codepoint];
        }
        else if (!_glyphOfOthers.TryGetValue(codepoint, out code))
        {
            code = Unknown;
        }

        if (code != Unknown)
        {
            return code;
        }

        // Control characters have no glyph anywhere; they stand as the placeholder's width.
        bool control = codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0);
        code = _loader != null && !_disposed && !control ? Pending : Missing;
        Store(codepoint, code);
        if (code == Pending)
        {
            _loader!.Request(codepoint);
        }

        return code;
    }

    private void Store(int codepoint, int code)
    {
        if ((uint)codepoint < 0x10000u)
        {
            _glyphOfBmp[codepoint] = code;
        }
        else
        {
            _glyphOfOthers[codepoint] = code;
        }
    }

    /// <summary>How far the pen moves over a glyph; a pending one takes the placeholder's width.</summary>
    private float Advance(int code, float scale, float size)
    {
        if (code <= FallbackBase)
        {
            return _fallbacks[FallbackBase - code].AdvanceX * (size / BaseSize);
        }

        int index = code >= 0 ? code : _placeholderIndex;
        GlyphInfo glyph = _font.Glyphs[index];
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width) * scale;
    }

    /// <summary>The texture, source (with its clear border) and target offset and size of a glyph; false for a blank one.</summary>
    private bool TryGetQuad(int code, float scale, float size, out Texture2D texture, out Rectangle source, out Rectangle target)
    {
        if (code == Pending)
        {
            texture = default;
            source = default;
            target = default;
            return false;
        }

        if (code <= FallbackBase)
        {
            FallbackGlyph fallback = _fallbacks[FallbackBase - code];
            texture = fallback.Texture;
            source = default;
            target = default;
            if (texture.Id == 0)
            {
                return false;
            }

            float pad = GlyphAtlas.Padding;
            float fallbackScale = size / BaseSize;
            Rectangle inner = fallback.Source;
            source = new Rectangle(inner.X - pad, inner.Y - pad, inner.Width + (2f * pad), inner.Height + (2f * pad));
            target = new Rectangle((fallback.OffsetX - pad) * fallbackScale, (fallback.OffsetY - pad) * fallbackScale, source.Width * fallbackScale, source.Height * fallbackScale);
            return true;
        }

        int index = code >= 0 ? code : _placeholderIndex;
        GlyphInfo glyph = _font.Glyphs[index];
        Rectangle rec = _font.Recs[index];
        float padding = _font.GlyphPadding;
        texture = _font.Texture;
        source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2f * padding), rec.Height + (2f * padding));
        target = new Rectangle((glyph.OffsetX - padding) * scale, (glyph.OffsetY - padding) * scale, source.Width * scale, source.Height * scale);
        return true;
    }

    private void DrawGlyph(int code, float x, float y, float scale, float size, Raylib_cs.Color color)
    {
        if (TryGetQuad(code, scale, size, out Texture2D texture, out Rectangle source, out Rectangle target))
        {
            target.X += x;
            target.Y += y;
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, color);
        }
    }

    /// <summary>Our font's em and baseline in pixels at <see cref="BaseSize"/>, which fallback glyphs are matched to.</summary>
    private static (float Em, int Baseline) OwnMetrics(string? path)
    {
        if (path != null)
        {
            try
            {
                var (unitsPerEm, ascender, descender) = SfntFile.ReadMetrics(SfntFile.ReadFace(path, 0));
                float scale = (float)BaseSize / (ascender - descender);
                return (unitsPerEm * scale, (int)(ascender * scale));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Warning($"The metrics of the font {path} could not be read ({ex.Message}); characters from other fonts may sit a little off its line.");
            }
        }

        // The built-in font: a plain guess at a sans font's proportions.
        return (BaseSize * 0.85f, (int)(BaseSize * 0.78f));
    }
}
