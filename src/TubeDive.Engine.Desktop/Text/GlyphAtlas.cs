using Raylib_cs;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// Textures that fallback glyphs are added to as they arrive, row by row, a new page when one
/// is full. Adding a glyph uploads only its own small rectangle, so a new character costs a
/// frame next to nothing. Main thread only; needs an open window.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Clear pixels round each glyph, so bilinear filtering never picks up a neighbour.</summary>
    public const int Padding = 2;

    private readonly List<Texture2D> _pages = new();
    private readonly int _pageSize;
    private readonly int _maxPages;
    private byte[] _upload = Array.Empty<byte>();
    private int _x;
    private int _y;
    private int _rowHeight;

    public GlyphAtlas(int pageSize = 512, int maxPages = 32)
    {
        _pageSize = pageSize;
        _maxPages = maxPages;
    }

    public int PageCount => _pages.Count;

    /// <summary>Puts <paramref name="glyph"/> on a page; false when it cannot fit (too big, or every page is full).</summary>
    public bool TryAdd(RasterGlyph glyph, out FallbackGlyph placed)
    {
        placed = default;
        if (glyph.Width == 0 || glyph.Height == 0)
        {
            placed = new FallbackGlyph(default, default, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX);
            return true;
        }

        int width = glyph.Width + (2 * Padding);
        int height = glyph.Height + (2 * Padding);
        if (width > _pageSize || height > _pageSize || !Reserve(width, height))
        {
            return false;
        }

        Texture2D page = _pages[^1];
        var rect = new Rectangle(_x, _y, width, height);
        Upload(page, rect, glyph);
        _x += width;
        _rowHeight = Math.Max(_rowHeight, height);
        placed = new FallbackGlyph(
            page,
            new Rectangle(rect.X + Padding, rect.Y + Padding, glyph.Width, glyph.Height),
            glyph.OffsetX,
            glyph.OffsetY,
            glyph.AdvanceX);
        return true;
    }

    public void Dispose()
    {
        foreach (Texture2D page in _pages)
        {
            Raylib.UnloadTexture(page);
        }

        _pages.Clear();
    }

    private bool Reserve(int width, int height)
    {
        if (_pages.Count > 0 && _x + width > _pageSize)
        {
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }

        if (_pages.Count > 0 && _y + height <= _pageSize)
        {
            return true;
        }

        if (_pages.Count >= _maxPages)
        {
            return false;
        }

        _pages.Add(NewPage());
        _x = 0;
        _y = 0;
        _rowHeight = 0;
        return true;
    }

    private Texture2D NewPage()
    {
        // A clear page: white, fully transparent, two bytes a pixel as our font's own atlas.
        var pixels = new byte[_pageSize * _pageSize * 2];
        ClearWhite(pixels);
        Texture2D page;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = _pageSize,
                Height = _pageSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            page = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
        return page;
    }

    /// <summary>White at no coverage: filtering at a glyph's edge then fades it out without darkening it.</summary>
    private static void ClearWhite(Span<byte> grayAlpha)
    {
        for (int i = 0; i < grayAlpha.Length; i += 2)
        {
            grayAlpha[i] = 255;
            grayAlpha[i + 1] = 0;
        }
    }

    private void Upload(Texture2D page, Rectangle rect, RasterGlyph glyph)
    {
        int width = (int)rect.Width;
        int height = (int)rect.Height;
        int size = width * height * 2;
        if (_upload.Length < size)
        {
            _upload = new byte[size];
        }

        Span<byte> pixels = _upload.AsSpan(0, size);
        ClearWhite(pixels);
        for (int y = 0; y < glyph.Height; y++)
        {
            int row = ((y + Padding) * width) + Padding;
            for (int x = 0; x < glyph.Width; x++)
            {
                int at = (row + x) * 2;
                pixels[at] = 255;
                pixels[at + 1] = glyph.Coverage[(y * glyph.Width) + x];
            }
        }

        fixed (byte* data = _upload)
        {
            Raylib.UpdateTextureRec(page, rect, data);
        }
    }
}
