using SkiaSharp;
using Svg.Skia;
using TubeDive.Engine.Rendering;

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
        switch (texture.Source)
        {
            case TextureSource.Pixels:
                return texture.Pixels!;
            case TextureSource.SvgMarkup:
                using (var svg = SKSvg.CreateFromSvg(texture.Markup!))
                {
                    return Draw(svg.Picture, texture);
                }

            case TextureSource.SvgFile:
                string path = ResolvePath(texture.Path!, contentRoot);
                if (!File.Exists(path))
                {
                    throw new InvalidDataException($"The art file {path} of {texture} does not exist.");
                }

                using (var svg = SKSvg.CreateFromFile(path))
                {
                    return Draw(svg.Picture, texture);
                }

            default:
                throw new InvalidDataException($"{texture} has an unknown source {texture.Source}.");
        }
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
