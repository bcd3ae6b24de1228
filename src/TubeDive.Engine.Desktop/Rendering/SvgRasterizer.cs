using SkiaSharp;
using Svg.Skia;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Turns our <see cref="Texture"/> descriptions into RGBA bytes (4 per pixel, rows from the
/// top, alpha not premultiplied), at the texture's own size. SVG art is scaled to fill that size.
/// Needs no window.
/// </summary>
internal static class SvgRasterizer
{
    /// <summary>The texture's pixels; throws <see cref="InvalidDataException"/> for art that cannot be read.</summary>
    public static byte[] Rasterize(Texture texture, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        byte[]? svg = ReadSource(texture, contentRoot);
        return svg == null ? texture.Pixels! : RasterizeSvg(texture, svg);
    }

    /// <summary>The largest SVG file read; art is a few kilobytes, anything near this is not ours.</summary>
    public const int MaxSvgBytes = 8 * 1024 * 1024;

    /// <summary>
    /// The SVG bytes a texture is drawn from (its markup, or its file read whole), for hashing and
    /// drawing; null for a texture of raw pixels. Throws <see cref="InvalidDataException"/> for a
    /// file that is missing or too large.
    /// </summary>
    public static byte[]? ReadSource(Texture texture, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        switch (texture.Source)
        {
            case TextureSource.Pixels:
                return null;
            case TextureSource.SvgMarkup:
                return System.Text.Encoding.UTF8.GetBytes(texture.Markup!);
            case TextureSource.SvgFile:
                string path = ResolvePath(texture.Path!, contentRoot);
                ReadOutcome outcome = DurableFile.TryRead(path, MaxSvgBytes, out byte[] bytes);
                return outcome switch
                {
                    ReadOutcome.Read => bytes,
                    ReadOutcome.TooLarge => throw new InvalidDataException($"The art file {path} of {texture} is larger than {MaxSvgBytes} bytes."),
                    _ => throw new InvalidDataException($"The art file {path} of {texture} does not exist."),
                };
            default:
                throw new InvalidDataException($"{texture} has an unknown source {texture.Source}.");
        }
    }

    /// <summary>Draws SVG bytes (from <see cref="ReadSource"/>) at the texture's size.</summary>
    public static byte[] RasterizeSvg(Texture texture, byte[] svgBytes)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(svgBytes);
        using var stream = new MemoryStream(svgBytes, writable: false);
        using var svg = SKSvg.CreateFromStream(stream);
        return Draw(svg.Picture, texture);
    }

    /// <summary>A relative art path is taken from the content folder (or the working folder without one).</summary>
    public static string ResolvePath(string path, string? contentRoot) =>
        Path.IsPathRooted(path) || string.IsNullOrEmpty(contentRoot) ? Path.GetFullPath(path) : Path.GetFullPath(Path.Combine(contentRoot, path));

    private static byte[] Draw(SKPicture? picture, Texture texture)
    {
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            throw new InvalidDataException($"The art of {texture} is not an SVG picture with a size.");
        }

        var premultiplied = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premultiplied) ?? throw new InvalidOperationException($"No drawing surface of {texture.Width}×{texture.Height}.");
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        SKRect cull = picture.CullRect;
        canvas.Scale(texture.Width / cull.Width, texture.Height / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        var pixels = new byte[texture.Width * texture.Height * 4];
        var straight = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* target = pixels)
            {
                if (!surface.ReadPixels(straight, (IntPtr)target, straight.RowBytes, 0, 0))
                {
                    throw new InvalidOperationException($"The pixels of {texture} could not be read back.");
                }
            }
        }

        return pixels;
    }
}
