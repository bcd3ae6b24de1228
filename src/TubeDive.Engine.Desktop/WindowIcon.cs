using Raylib_cs;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop;

/// <summary>The window's icon: drawn from SVG art off the window's thread, handed to the window library on it.</summary>
internal static class WindowIcon
{
    /// <summary>The size the icon is drawn at; window managers scale it from there.</summary>
    public const int Size = 64;

    /// <summary>The icon's pixels, or null without art; art that cannot be read costs only a warning.</summary>
    public static byte[]? Rasterise(string? art, string? contentRoot)
    {
        if (art == null)
        {
            return null;
        }

        try
        {
            return SvgRasterizer.Rasterize(Engine.Rendering.Texture.FromSvgFile("window icon", art, Size, Size), contentRoot);
        }
        catch (InvalidDataException ex)
        {
            Log.Warning($"The window keeps the system's icon: {ex.Message}");
            return null;
        }
    }

    /// <summary>Sets <paramref name="pixels"/> (from <see cref="Rasterise"/>) as the open window's icon.</summary>
    public static unsafe void Apply(byte[] pixels)
    {
        // The window library copies the pixels, so they need to stay put only for the call.
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
