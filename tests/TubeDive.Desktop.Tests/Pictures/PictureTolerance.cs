namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>
/// How far a rendered picture may stray from its reference and still pass: a pixel differs when
/// any of its channels is more than <paramref name="ChannelThreshold"/> (of 255) away, and the
/// picture passes while at most <paramref name="AllowedShare"/> of its pixels differ.
/// </summary>
public sealed record PictureTolerance(int ChannelThreshold, double AllowedShare)
{
    /// <summary>
    /// The picture tests' tolerance. On one machine the software rasteriser gives the same bytes
    /// for the same frame in every run and process (measured on every shot: five renders, alone
    /// and five at once, with 1 and 8 rasteriser threads: no pixel apart), so this is there for
    /// another machine's rasteriser build. Even the other, much simpler software rasteriser
    /// (GALLIUM_DRIVER=softpipe) stays close: at most 110 pixels more than 1 apart and 33 more
    /// than 2 (rotation, main screen, fireworks). A pixel 2 apart is rounding; 0.05% of the
    /// picture (259 pixels) is edges and blends. A light or a mesh anyone would see changes far
    /// more: the rotation demo's white sun tinted to #FFF0F0 puts 10% of the picture past the
    /// threshold, one of its meshes swapped for a cube 2%. A change too faint to move any pixel
    /// by more than 2 (the fireworks' dim blue sun nudged by 16 in red) passes.
    /// </summary>
    public static readonly PictureTolerance Default = new(ChannelThreshold: 2, AllowedShare: 0.0005);

    /// <summary>The most pixels of <paramref name="pixelCount"/> that may differ.</summary>
    public int AllowedPixels(int pixelCount) => (int)Math.Floor(pixelCount * AllowedShare);
}
