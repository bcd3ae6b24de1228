using Raylib_cs;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Our textures on the graphics card: each <see cref="Texture"/> is rasterised and uploaded the
/// first time it is drawn, with bilinear filtering, and kept. A texture is clamped at its
/// edges (so a sprite's border does not pick up the opposite border) until something tiles or
/// shifts it; from then on it repeats. Art that cannot be read is logged once and drawn as
/// plain white. Needs an open window.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<uint> _repeating = new();
    private readonly string? _contentRoot;

    public TextureCache(string? contentRoot = null) => _contentRoot = contentRoot;

    public int Count => _loaded.Count;

    /// <summary>The uploaded texture; a texture of id 0 (draw untextured) when its art failed.</summary>
    /// <param name="repeat">The draw tiles or shifts the picture, so it must wrap round.</param>
    public Texture2D Get(Texture texture, bool repeat = false)
    {
        if (!_loaded.TryGetValue(texture, out Texture2D loaded))
        {
            loaded = Load(texture);
            _loaded.Add(texture, loaded);
        }

        if (repeat && loaded.Id != 0 && _repeating.Add(loaded.Id))
        {
            Raylib.SetTextureWrap(loaded, TextureWrap.Repeat);
        }

        return loaded;
    }

    /// <summary>Uploads RGBA bytes (rows from the top) as a bilinear texture.</summary>
    public static Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (Texture2D texture in _loaded.Values)
        {
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        _loaded.Clear();
        _repeating.Clear();
    }

    private Texture2D Load(Texture texture)
    {
        byte[] pixels;
        try
        {
            pixels = SvgRasterizer.Rasterize(texture, _contentRoot);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException or System.Xml.XmlException)
        {
            Log.Warning($"The art of {texture} could not be drawn ({ex.Message}); it shows as plain white.");
            return default;
        }

        return Upload(pixels, texture.Width, texture.Height);
    }
}
