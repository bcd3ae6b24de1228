using System.Numerics;

namespace TubeDive.Engine.Desktop;

/// <summary>
/// Where the portrait game area sits inside the window: the largest rectangle of the game's
/// aspect (1080:1920) that fits, centred, with bars filling the rest. <see cref="X"/> and
/// <see cref="Y"/> are the area's top-left corner in window pixels, y down, as the window
/// reports its pointer.
/// </summary>
public readonly record struct LetterboxLayout(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 1080;

    public const int AspectHeight = 1920;

    /// <summary>True when there is nowhere to draw (a window of no size).</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The game area for a window of the given size.</summary>
    public static LetterboxLayout Fit(int windowWidth, int windowHeight, int aspectWidth = AspectWidth, int aspectHeight = AspectHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspectHeight);
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return default;
        }

        long w = windowWidth;
        long h = windowHeight;
        long width;
        long height;
        if (w * aspectHeight <= h * aspectWidth)
        {
            // Narrower than the game: full width, bars above and below.
            width = w;
            height = ((w * aspectHeight) + (aspectWidth / 2)) / aspectWidth;
        }
        else
        {
            // Wider than the game: full height, bars at the sides.
            height = h;
            width = ((h * aspectWidth) + (aspectHeight / 2)) / aspectHeight;
        }

        width = Math.Clamp(width, 1, w);
        height = Math.Clamp(height, 1, h);
        return new LetterboxLayout((int)((w - width) / 2), (int)((h - height) / 2), (int)width, (int)height);
    }

    /// <summary>
    /// A window point (pixels from the window's top-left, y down) as the game reads it: pixels
    /// from the game area's bottom-left, y up. Points on the bars fall outside 0…size.
    /// </summary>
    public Vector2 WindowToGame(Vector2 windowPoint) =>
        new(windowPoint.X - X, Y + Height - windowPoint.Y);
}
