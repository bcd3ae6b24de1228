using TubeDive.Desktop.Tests.Support;

namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>
/// A rendered picture held against its reference, pixel by pixel, and the diff image that shows
/// where they part: differing pixels in red (brighter the further apart), the rest of the
/// reference dimmed to grey so the shapes stay readable.
/// </summary>
public sealed class PictureComparison
{
    private PictureComparison(int width, int height, int differing, int largest, byte[] diff, string? sizeProblem)
    {
        Width = width;
        Height = height;
        DifferingPixels = differing;
        LargestChannelDifference = largest;
        DiffImage = diff;
        SizeProblem = sizeProblem;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels with a channel past the tolerance's threshold.</summary>
    public int DifferingPixels { get; }

    /// <summary>The largest difference in any channel of any pixel (0 to 255).</summary>
    public int LargestChannelDifference { get; }

    /// <summary>The diff image, RGB rows from the top; empty when the sizes differ.</summary>
    public byte[] DiffImage { get; }

    /// <summary>Why the two could not be compared pixel by pixel (their sizes), or null.</summary>
    public string? SizeProblem { get; }

    public PictureTolerance Tolerance { get; private init; } = PictureTolerance.Default;

    public bool Passes => SizeProblem == null && DifferingPixels <= Tolerance.AllowedPixels(Width * Height);

    public static PictureComparison Compare(PngImage reference, PngImage actual, PictureTolerance tolerance)
    {
        if (reference.Width != actual.Width || reference.Height != actual.Height)
        {
            return new PictureComparison(reference.Width, reference.Height, reference.Width * reference.Height, 255, Array.Empty<byte>(),
                $"the picture is {actual.Width}x{actual.Height}, its reference {reference.Width}x{reference.Height}")
            { Tolerance = tolerance };
        }

        int width = reference.Width;
        int height = reference.Height;
        var diff = new byte[width * height * 3];
        int differing = 0;
        int largest = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r0, g0, b0, _) = reference[x, y];
                var (r1, g1, b1, _) = actual[x, y];
                int apart = Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1)));
                largest = Math.Max(largest, apart);
                int at = ((y * width) + x) * 3;
                if (apart > tolerance.ChannelThreshold)
                {
                    differing++;
                    diff[at] = (byte)(128 + (apart / 2));
                    diff[at + 1] = 0;
                    diff[at + 2] = 0;
                }
                else
                {
                    byte grey = (byte)(((r0 + g0 + b0) / 3 / 4) + 32);
                    diff[at] = grey;
                    diff[at + 1] = grey;
                    diff[at + 2] = grey;
                }
            }
        }

        return new PictureComparison(width, height, differing, largest, diff, null) { Tolerance = tolerance };
    }

    /// <summary>One line for a failure message: how many pixels differ, against how many allowed.</summary>
    public string Describe()
    {
        if (SizeProblem != null)
        {
            return SizeProblem;
        }

        int total = Width * Height;
        return $"{DifferingPixels} of {total} pixels ({100.0 * DifferingPixels / total:0.###}%) differ by more than {Tolerance.ChannelThreshold} in a channel "
            + $"(at most {Tolerance.AllowedPixels(total)} may); the largest difference is {LargestChannelDifference}";
    }

    public void WriteDiff(string path) => PngWriter.Write(path, Width, Height, DiffImage);
}
