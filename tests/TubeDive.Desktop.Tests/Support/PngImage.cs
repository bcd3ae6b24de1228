/*
 * Turns a PNG file into a flat array of bytes that tests can read pixel by pixel. Decoding walks
 * the chunks, takes size and format from the header, joins the compressed parts, inflates them in
 * one go and then undoes the row filters from top to bottom. Formats outside the supported set are
 * refused with an InvalidDataException. An instance does not change once it is built.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced, every row
/// filter. Reading it here keeps the window library (which needs a display) out of the test process.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// Rows from top to bottom without padding or filter bytes, each width × channels long.
    /// </summary>
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column x, row y counted from the top; alpha is 255 for RGB images.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The cast to uint makes a negative index huge (-1 becomes 4294967295), so one
            // comparison covers both ends of the range.
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
            // In a 540-wide RGBA image, x 120 and y 170 give (170 × 540 + 120) × 4 = 367680.
            int at = ((y * Width) + x) * _channels;
            return (_pixels[at], _pixels[at + 1], _pixels[at + 2], _channels == 4 ? _pixels[at + 3] : (byte)255);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0;
        int height = 0;
        int channels = 0;
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            string type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            ReadOnlySpan<byte> data = file.Slice(at + 8, length);
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, hence 12 +
            // length. A 13-byte header chunk starting at 8 moves the position to 33.
            at += 12 + length;

            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte bitDepth = data[8];
                byte colorType = data[9];
                byte interlace = data[12];
                channels = colorType switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"Colour type {colorType} is not read here."),
                };
                if (bitDepth != 8 || interlace != 0)
                {
                    throw new InvalidDataException($"Bit depth {bitDepth}, interlace {interlace} are not read here.");
                }
            }
            else if (type == "IDAT")
            {
                // The data chunks are slices of a single zlib stream and may be cut anywhere, so
                // they are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }

        // Channels stays 0 until a header has been accepted, so it doubles as the sign that one
        // was seen.
        if (channels == 0)
        {
            throw new InvalidDataException("No IHDR chunk.");
        }

        int stride = width * channels;
        // Each row carries one extra leading byte that names its filter.
        byte[] filtered = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflate.ReadExactly(filtered);
        }

        byte[] pixels = new byte[stride * height];
        // The order matters: a row's filter may refer to the row above, which must already be
        // restored.
        for (int row = 0; row < height; row++)
        {
            byte filter = filtered[row * (stride + 1)];
            ReadOnlySpan<byte> source = filtered.AsSpan((row * (stride + 1)) + 1, stride);
            Span<byte> line = pixels.AsSpan(row * stride, stride);
            ReadOnlySpan<byte> above = row == 0 ? ReadOnlySpan<byte>.Empty : pixels.AsSpan((row - 1) * stride, stride);
            Unfilter(filter, source, line, above, channels);
        }

        return new PngImage(width, height, channels, pixels);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> source, Span<byte> line, ReadOnlySpan<byte> above, int bytesPerPixel)
    {
        for (int i = 0; i < source.Length; i++)
        {
            // Neighbours are taken from restored bytes, one whole pixel back so that red is paired
            // with red. Those outside the image count as 0.
            int left = i >= bytesPerPixel ? line[i - bytesPerPixel] : 0;
            int up = above.IsEmpty ? 0 : above[i];
            int upLeft = i >= bytesPerPixel && !above.IsEmpty ? above[i - bytesPerPixel] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown row filter {filter}."),
            };
            // The sum wraps at 256, as the format requires: 250 + 10 = 260 is stored as 4.
            line[i] = (byte)(source[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft, with ties going to left, then up. For
    /// 100, 120 and 110 the estimate is 110, so upLeft wins with distance 0. Changing the tie order
    /// would corrupt the rows that use this filter.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
        {
            return left;
        }

        return toUp <= toUpLeft ? up : upLeft;
    }
}
