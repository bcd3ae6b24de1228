using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Rasterised art kept on disk between runs, one file per picture named by a hash of what made
/// it (the SVG's bytes, the size, the rasteriser's version), so changed art never matches an old
/// file. The folder is a cache: deleting it costs only the time to draw the art again. A file
/// that is damaged or of another size is ignored and replaced. Safe to use from several threads.
/// </summary>
internal sealed class ArtDiskCache
{
    /// <summary>Bumped whenever the rasteriser would draw the same SVG differently.</summary>
    public const string RasterizerVersion = "svg-rgba-straight-1";

    private static readonly byte[] Magic = "TDART\0\0\x01"u8.ToArray();
    private const int HeaderSize = 16;

    private int _warned;

    public ArtDiskCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The file name (without folder) for art made from <paramref name="source"/> at the given size.</summary>
    public static string KeyOf(string kind, int width, int height, ReadOnlySpan<byte> source)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"{RasterizerVersion}\n{kind}\n{width}x{height}\n"));
        hash.AppendData(source);
        return Convert.ToHexStringLower(hash.GetHashAndReset()) + ".rgba";
    }

    /// <summary>The stored pixels of <paramref name="key"/>, when a whole file of that size is there.</summary>
    public bool TryLoad(string key, int width, int height, out byte[] pixels)
    {
        pixels = Array.Empty<byte>();
        string path = Path.Combine(Folder, key);
        int expected = HeaderSize + (width * height * 4);
        ReadOutcome outcome;
        byte[] bytes;
        try
        {
            outcome = DurableFile.TryRead(path, expected, out bytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            return false;
        }

        if (outcome != ReadOutcome.Read && outcome != ReadOutcome.TooLarge)
        {
            return false;
        }

        if (outcome == ReadOutcome.TooLarge
            || bytes.Length != expected
            || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)
            || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) != width
            || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12)) != height)
        {
            Log.Info($"The cached art {key} is damaged; it is drawn again.");
            DurableFile.TryDelete(path);
            return false;
        }

        pixels = bytes.AsSpan(HeaderSize).ToArray();
        return true;
    }

    /// <summary>Keeps <paramref name="pixels"/> under <paramref name="key"/>; a failure is logged once and costs only the cache.</summary>
    public void Store(string key, int width, int height, byte[] pixels)
    {
        var file = new byte[HeaderSize + pixels.Length];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), height);
        pixels.CopyTo(file, HeaderSize);
        try
        {
            // Each writer has a temporary file of its own: two pictures with the same art share a
            // key, and the workers write at the same time.
            Directory.CreateDirectory(Folder);
            string path = Path.Combine(Folder, key);
            DurableFile.WriteWhole(path, file, $"{path}.{Environment.CurrentManagedThreadId}.tmp");
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            if (Interlocked.Exchange(ref _warned, 1) == 0)
            {
                Log.Warning($"The art cache {Folder} could not be written ({ex.Message}); pictures are drawn afresh at each start.");
            }
        }
    }
}
