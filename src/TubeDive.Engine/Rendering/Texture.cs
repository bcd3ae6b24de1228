namespace TubeDive.Engine.Rendering;

/// <summary>
/// A picture the renderer can put on a mesh, a sprite or a UI image. It only describes the art;
/// the desktop backend rasterises and uploads it once, the first time it is drawn.
/// </summary>
public sealed class Texture
{
    private Texture(string name, TextureSource source, int width, int height, string? path, string? markup, byte[]? pixels)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}×{height}.");
        }

        Name = name;
        Source = source;
        Width = width;
        Height = height;
        Path = path;
        Markup = markup;
        Pixels = pixels;
    }

    public string Name { get; }

    public TextureSource Source { get; }

    /// <summary>Size in pixels at which the art is rasterised.</summary>
    public int Width { get; }

    public int Height { get; }

    public string? Path { get; }

    public string? Markup { get; }

    public byte[]? Pixels { get; }

    public static Texture FromSvgFile(string name, string path, int width, int height) =>
        new(name, TextureSource.SvgFile, width, height, path, null, null);

    public static Texture FromSvgMarkup(string name, string markup, int width, int height) =>
        new(name, TextureSource.SvgMarkup, width, height, null, markup, null);

    /// <summary>A texture from RGBA bytes (4 per pixel, rows from the top).</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' of {width}×{height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        return new(name, TextureSource.Pixels, width, height, null, null, rgba);
    }

    public override string ToString() => $"texture {Name} ({Width}×{Height})";
}
