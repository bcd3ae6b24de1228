namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>
/// How far a rendered picture may stray from its reference and still pass: a pixel differs when
/// any of its channels is more than <paramref name="ChannelThreshold"/> (of 255) away, and the
/// picture passes while at most <paramref name="AllowedShare"/> of its pixels differ.
/// </summary>
public sealed record PictureTolerance(int ChannelThreshold, double AllowedShare)
{
    /// <summary>
    /// The picture tests' tolerance. The software rasteriser gives the same bytes for the same
    /// frame in every run and process on one machine (measured: 5 runs of each shot, alone and
    /// five at once, with 1 and 8 rasteriser threads: no pixel apart), so this is there for
    /// another machine's rasteriser build: rounding on edges and in blends. A change anyone would
    /// see shifts far more: a light colour nudged by a tenth moves most lit pixels by 10 to 25,
    /// a mesh swapped or moved changes thousands of pixels.
    /// </summary>
    public static readonly PictureTolerance Default = new(ChannelThreshold: 8, AllowedShare: 0.001);

    /// <summary>The most pixels of <paramref name="pixelCount"/> that may differ.</summary>
    public int AllowedPixels(int pixelCount) => (int)Math.Floor(pixelCount * AllowedShare);
}
