using System.Numerics;
using System.Text;
using Raylib_cs;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// The game's font: a system TrueType font rasterised at <see cref="BaseSize"/> pixels with
/// the <see cref="GlyphSet"/>, drawn with bilinear filtering, or the window library's built-in
/// font when there is none. Measuring and drawing walk the text without allocating; a
/// character the font lacks draws as the placeholder. Needs an open window.
/// </summary>
public sealed unsafe class FontProvider : IDisposable
{
    public const int BaseSize = 64;

    /// <summary>Line height as a multiple of the text size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly short[] _glyphOfBmp = new short[0x10000];
    private readonly bool _owned;
    private readonly int _placeholderIndex;
    private Font _font;
    private bool _disposed;

    /// <param name="path">A TrueType file; null (or a file that will not load) gives the built-in font.</param>
    public FontProvider(string? path)
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Fonts need an open window.");
        }

        if (path != null)
        {
            int[] codepoints = GlyphSet.Codepoints();
            Font loaded = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0 && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                _font = loaded;
                _owned = true;
                Path = path;
            }
            else
            {
                Log.Warning($"The font {path} could not be loaded; text uses the built-in font.");
            }
        }
        else
        {
            Log.Warning("No TrueType font was found on this machine; text uses the built-in font.");
        }

        if (!_owned)
        {
            _font = Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        Array.Fill(_glyphOfBmp, (short)-1);
        for (int i = 0; i < _font.GlyphCount && i < short.MaxValue; i++)
        {
            int value = _font.Glyphs[i].Value;
            if ((uint)value < 0x10000u)
            {
                _glyphOfBmp[value] = (short)i;
            }
        }

        int placeholder = IndexOf(GlyphSet.Placeholder);
        _placeholderIndex = placeholder >= 0 ? placeholder : Math.Max(IndexOf(GlyphSet.FallbackPlaceholder), 0);
    }

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => !_owned;

    public Font Font => _font;

    /// <summary>Whether the font has its own glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>The glyph drawn for <paramref name="codepoint"/>: its own, or the placeholder's.</summary>
    public int GlyphIndex(int codepoint)
    {
        int index = IndexOf(codepoint);
        return index >= 0 ? index : _placeholderIndex;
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

            line += Advance(GlyphIndex(codepoint), scale) + spacing;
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

            int index = GlyphIndex(codepoint);
            if (codepoint != ' ' && codepoint != '\t')
            {
                DrawGlyph(index, x, y, scale, color);
            }

            x += Advance(index, scale) + spacing;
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

        Draw(text, topLeft, size, color, spacing);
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
        float textureWidth = _font.Texture.Width;
        float textureHeight = _font.Texture.Height;
        float padding = _font.GlyphPadding;
        Rlgl.SetTexture(_font.Texture.Id);
        for (int i = 0; i < line.Length;)
        {
            int codepoint = Next(line, ref i);
            int index = GlyphIndex(codepoint);
            if (codepoint != ' ' && codepoint != '\t' && codepoint != '\n')
            {
                GlyphInfo glyph = _font.Glyphs[index];
                Rectangle rec = _font.Recs[index];
                float x0 = pen + ((glyph.OffsetX - padding) * scale);
                float y0 = (glyph.OffsetY - padding) * scale;
                float x1 = x0 + ((rec.Width + (2f * padding)) * scale);
                float y1 = y0 + ((rec.Height + (2f * padding)) * scale);
                float u0 = (rec.X - padding) / textureWidth;
                float v0 = (rec.Y - padding) / textureHeight;
                float u1 = (rec.X + rec.Width + padding) / textureWidth;
                float v1 = (rec.Y + rec.Height + padding) / textureHeight;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Corner(topLeft, right, up, x0, y0, u0, v0);
                Corner(topLeft, right, up, x0, y1, u0, v1);
                Corner(topLeft, right, up, x1, y1, u1, v1);
                Corner(topLeft, right, up, x1, y0, u1, v0);
                Rlgl.End();
            }

            pen += Advance(index, scale);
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

    private int IndexOf(int codepoint) => (uint)codepoint < 0x10000u ? _glyphOfBmp[codepoint] : -1;

    private float Advance(int index, float scale)
    {
        GlyphInfo glyph = _font.Glyphs[index];
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width) * scale;
    }

    private void DrawGlyph(int index, float x, float y, float scale, Raylib_cs.Color color)
    {
        GlyphInfo glyph = _font.Glyphs[index];
        Rectangle rec = _font.Recs[index];
        float padding = _font.GlyphPadding;
        var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2f * padding), rec.Height + (2f * padding));
        var target = new Rectangle(
            x + ((glyph.OffsetX - padding) * scale),
            y + ((glyph.OffsetY - padding) * scale),
            source.Width * scale,
            source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0f, color);
    }
}
