using Raylib_cs;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// A TrueType font rasterised into its atlas image in memory: the slow half of loading a font,
/// which needs no window and may run on any thread (the window start does it while the window
/// opens). <see cref="FontProvider"/> puts the atlas on the graphics card. The steps are the
/// window library's own for a TrueType file (glyphs at the size asked for, 4 pixels of
/// padding, each glyph's image cut from the atlas), so the font comes out the same.
/// </summary>
public sealed unsafe class FontRaster : IDisposable
{
    /// <summary>The padding the window library leaves around each TrueType glyph in its atlas.</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(string path, int baseSize, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image atlas)
    {
        Path = path;
        BaseSize = baseSize;
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = glyphCount;
        _atlas = atlas;
    }

    /// <summary>The font file.</summary>
    public string Path { get; }

    public int BaseSize { get; }

    public int GlyphCount { get; }

    /// <summary>Whether the glyphs have been handed to a font (or let go of).</summary>
    public bool IsTaken => _glyphs == null;

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of the font at <paramref name="path"/> at
    /// <paramref name="baseSize"/> pixels; null when the file cannot be read or holds no font
    /// the window library can read (the font's user says what it falls back to).
    /// </summary>
    public static FontRaster? TryLoad(string path, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        if (codepoints.Length == 0)
        {
            throw new ArgumentException("A font needs at least one character.", nameof(codepoints));
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = data.Length == 0 ? null : Raylib.LoadFontData(bytes, data.Length, baseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);

        // Each glyph keeps its own picture as a cut of the atlas, as the window library's loader leaves it.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new FontRaster(path, baseSize, glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// The font, its atlas uploaded as a texture: needs an open window and runs on the window's
    /// thread. The glyphs move into the font (unload it with <c>UnloadFont</c>); once only.
    /// </summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(IsTaken, this);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("A font's atlas needs an open window.");
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees the glyphs and the atlas unless a font has taken them.</summary>
    public void Dispose()
    {
        if (IsTaken)
        {
            return;
        }

        Raylib.UnloadFontData(_glyphs, GlyphCount);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
