/*
 * Checks a disk cache of drawn pixels through its real files: each test gives an ArtDiskCache its
 * own temporary folder, stores bytes under a key and tries to load them again. Keys made by KeyOf
 * double as file names, which lets the damage cases open the stored file, spoil it and write it
 * back. The last test needs no valid art, only a folder that cannot be created.
 */
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Desktop.Tests.Rendering;

/// <summary>Rasterised art kept on disk: found again only for the same art at the same size, never trusted when damaged.</summary>
public sealed class ArtDiskCacheTests
{
    private static readonly byte[] Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2\" height=\"1\"/>"u8.ToArray();

    [Fact]
    public void Stored_art_comes_back_byte_for_byte_and_only_under_the_key_of_the_same_art_and_size()
    {
        using var folder = new TempDirectory();
        var cache = new ArtDiskCache(Path.Combine(folder.Path, "cache", "art"));
        // Two pixels at four bytes each: 2 × 1 × 4 = 8 bytes, the length that goes with the size
        // given to Store.
        byte[] pixels = { 1, 2, 3, 4, 250, 251, 252, 253 };
        string key = ArtDiskCache.KeyOf("SvgFile", 2, 1, Svg);

        cache.Store(key, 2, 1, pixels);

        Assert.True(cache.TryLoad(key, 2, 1, out byte[] back));
        Assert.Equal(pixels, back);
        // One input changes at a time: the size with the same pixel count (1 × 2 for 2 × 1), the
        // kind of source, then the source with one space added. The copied array afterwards shows
        // that the key depends on the bytes, not on the array's identity.
        Assert.NotEqual(key, ArtDiskCache.KeyOf("SvgFile", 1, 2, Svg));
        Assert.NotEqual(key, ArtDiskCache.KeyOf("SvgMarkup", 2, 1, Svg));
        Assert.NotEqual(key, ArtDiskCache.KeyOf("SvgFile", 2, 1, [.. Svg, (byte)' ']));
        Assert.Equal(key, ArtDiskCache.KeyOf("SvgFile", 2, 1, Svg.ToArray()));
        Assert.False(cache.TryLoad(ArtDiskCache.KeyOf("SvgFile", 4, 4, Svg), 4, 4, out _));
    }

    /// <summary>
    /// Each entry turns the bytes of a sound file into a broken one; the name only labels a
    /// failure. The functions copy before they change a byte, so the input array stays as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", file => file[..^3] },
        { "longer", file => [.. file, 0, 0, 0, 0] },
        { "another header", file => { var copy = file.ToArray(); copy[0] ^= 0xFF; return copy; } },
        { "another size in the header", file => { var copy = file.ToArray(); copy[8] = 9; return copy; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_used_and_is_removed_so_the_art_is_drawn_again(string what, Func<byte[], byte[]> damage)
    {
        using var folder = new TempDirectory();
        var cache = new ArtDiskCache(folder.Path);
        string key = ArtDiskCache.KeyOf("SvgMarkup", 2, 1, Svg);
        cache.Store(key, 2, 1, new byte[8]);
        string path = Path.Combine(folder.Path, key);
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        Assert.False(cache.TryLoad(key, 2, 1, out _), what);
        Assert.False(File.Exists(path), what);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_costs_only_the_cache_and_says_so_once()
    {
        using var folder = new TempDirectory();
        string blocked = Path.Combine(folder.Path, "not-a-folder");
        // A plain file stands where the cache needs a parent folder, so "art" cannot be created
        // beneath it.
        File.WriteAllText(blocked, "x");
        var cache = new ArtDiskCache(Path.Combine(blocked, "art"));
        using LogCapture capture = Log.Capture();

        // Two failing writes under different keys: neither may throw, and together they may leave
        // only one warning.
        cache.Store("a.rgba", 2, 1, new byte[8]);
        cache.Store("b.rgba", 2, 1, new byte[8]);

        Assert.False(cache.TryLoad("a.rgba", 2, 1, out _));
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be written", StringComparison.Ordinal));
    }
}
