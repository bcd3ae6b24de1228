/*
 * Builds font files as byte arrays, passes them to SfntFile and checks the result in two
 * independent ways: by parsing the table directory again and by letting the native loader draw a
 * glyph. Collection packs plain fonts into one file, ExtractFace takes a face out, and Tables and
 * Rasterise compare that face with the font it came from. Damaged input is made by cutting or
 * patching the same good files. The tests need DejaVu Sans in regular and bold among the Linux
 * candidates, but no window.
 */
using System.Buffers.Binary;
using Raylib_cs;
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Platform;

namespace TubeDive.Desktop.Tests.Text;

/// <summary>
/// Cutting one face out of a font collection, on a small collection built here from the
/// machine's own fonts, and refusing damaged files.
/// </summary>
public sealed class SfntFileTests
{
    /// <summary>
    /// First throws when no candidate path both ends with this name and exists, so a machine
    /// without the font fails here and not in an assertion.
    /// </summary>
    private static byte[] Regular() => File.ReadAllBytes(FontLocator.Candidates(HostSystem.Linux, Environment.GetEnvironmentVariable).First(p => p.EndsWith("DejaVuSans.ttf", StringComparison.Ordinal) && File.Exists(p)));

    private static byte[] Bold() => File.ReadAllBytes(FontLocator.Candidates(HostSystem.Linux, Environment.GetEnvironmentVariable).First(p => p.EndsWith("DejaVuSans-Bold.ttf", StringComparison.Ordinal) && File.Exists(p)));

    [Fact]
    public void Each_face_of_a_collection_comes_out_as_a_font_the_glyph_loader_reads()
    {
        byte[][] fonts = { Regular(), Bold() };
        byte[] collection = Collection(fonts);

        for (int index = 0; index < fonts.Length; index++)
        {
            byte[] face = SfntFile.ExtractFace(collection, index);

            // Tags and contents are compared but offsets are not, since cutting a face out moves
            // its tables.
            Assert.Equal(Tables(fonts[index]), Tables(face));
            Assert.Equal(SfntFile.ReadMetrics(fonts[index]), SfntFile.ReadMetrics(face));
            Assert.Equal(Rasterise(fonts[index], 'W'), Rasterise(face, 'W'));
        }

        // The loader does not read the collection itself: that is why a face is cut out.
        Assert.Null(Rasterise(collection, 'W'));
        // If both fonts drew the same W, the glyph comparison in the loop could not notice a
        // mixed-up face index.
        Assert.NotEqual(Rasterise(fonts[0], 'W'), Rasterise(fonts[1], 'W'));
    }

    [Fact]
    public void A_plain_font_is_its_own_only_face_and_its_metrics_are_read()
    {
        byte[] font = Regular();

        // A plain font comes back as the same array, not a copy, so a change to the result would
        // also change the input.
        Assert.Same(font, SfntFile.ExtractFace(font, 0));
        var (unitsPerEm, ascender, descender) = SfntFile.ReadMetrics(font);
        Assert.Equal(2048, unitsPerEm);
        Assert.True(ascender > 0 && descender < 0, $"ascender {ascender}, descender {descender}");
    }

    /// <summary>
    /// The text selects the file in the switch below and the number is the face asked for. The two
    /// rows without an arm of their own get the intact two-face collection, where only 0 and 1 are
    /// valid, so 2 and -1 must fail on the index alone.
    /// </summary>
    public static TheoryData<string, int> DamagedFiles() => new()
    {
        { "too short", 0 },
        { "not a font", 0 },
        { "a second face of a plain font", 1 },
        { "a face past the collection's end", 2 },
        { "a negative face", -1 },
        { "a table past the end of the file", 0 },
        { "a collection cut short", 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_or_a_missing_face_is_refused(string damage, int index)
    {
        // Table data is packed in font order, so cutting 40000 bytes off the end damages the bold
        // face while header and directories stay whole; that is why this row asks for face 1. The
        // four-byte file ends before the table count at offset 4.
        byte[] file = damage switch
        {
            "too short" => new byte[] { 0, 1, 0, 0 },
            "not a font" => "<html>not a font at all</html>"u8.ToArray(),
            "a second face of a plain font" => Regular(),
            "a table past the end of the file" => TableBeyondEnd(Regular()),
            "a collection cut short" => Collection(Regular(), Bold())[..^40000],
            _ => Collection(Regular(), Bold()),
        };

        Assert.Throws<InvalidDataException>(() => SfntFile.ExtractFace(file, index));
    }

    /// <summary>Table tags with their bytes, in directory order.</summary>
    private static List<(uint Tag, string Bytes)> Tables(byte[] font)
    {
        var tables = new List<(uint, string)>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < count; t++)
        {
            // The directory follows a 12-byte header with 16 bytes per table: tag, checksum,
            // offset, length. Record 2 therefore starts at 12 + 32 = 44, with its offset at 52 and
            // its length at 56.
            var record = font.AsSpan(12 + (16 * t));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            tables.Add((BinaryPrimitives.ReadUInt32BigEndian(record), Convert.ToHexString(font.AsSpan(offset, length))));
        }

        return tables;
    }

    /// <summary>A collection of the given fonts: its header, each font's directory, then all their tables.</summary>
    private static byte[] Collection(params byte[][] fonts)
    {
        var output = new List<byte>();
        // Font files store numbers with the high byte first, so 12 is written as 00 00 00 0C.
        void U32(uint v) => output.AddRange(new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v });
        U32(0x74746366);
        U32(0x00010000);
        U32((uint)fonts.Length);
        // The header takes 12 bytes plus a 4-byte offset per font. With two fonts of 10 and 12
        // tables the directories start at 20 and 20 + 12 + 160 = 192, and the loop leaves at on
        // 396, where the table data begins.
        int directories = 12 + (4 * fonts.Length);
        int at = directories;
        var directoryStarts = new List<int>();
        foreach (byte[] font in fonts)
        {
            directoryStarts.Add(at);
            at += 12 + (16 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)));
        }

        foreach (int start in directoryStarts)
        {
            U32((uint)start);
        }

        var tableData = new List<byte>();
        var directoryBytes = new List<byte>();
        foreach (byte[] font in fonts)
        {
            int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            byte[] directory = font.AsSpan(0, 12 + (16 * count)).ToArray();
            for (int t = 0; t < count; t++)
            {
                int record = 12 + (16 * t);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
                // Offsets in a collection count from the start of the whole file, so this field
                // must be rewritten; the rest of the record is copied. It has to be computed
                // before the table is appended, while tableData.Count is still the table's start.
                BinaryPrimitives.WriteUInt32BigEndian(directory.AsSpan(record + 8), (uint)(at + tableData.Count));
                tableData.AddRange(font.AsSpan(offset, length).ToArray());
                // Zeros fill each table up to a multiple of four, so a 54-byte table gets two. As
                // at is a multiple of four too, tables start on 4-byte boundaries, while the
                // recorded length stays unpadded.
                while (tableData.Count % 4 != 0)
                {
                    tableData.Add(0);
                }
            }

            directoryBytes.AddRange(directory);
        }

        // This order has to match the offsets computed above: header, directories, tables.
        output.AddRange(directoryBytes);
        output.AddRange(tableData);
        return output.ToArray();
    }

    /// <summary>
    /// Patches the first table record in a copy: it starts 10 bytes before the end but claims 100
    /// bytes, so the offset alone looks valid and only offset plus length runs past the file, by
    /// 90.
    /// </summary>
    private static byte[] TableBeyondEnd(byte[] font)
    {
        byte[] copy = font.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(12 + 8), (uint)copy.Length - 10);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(12 + 12), 100);
        return copy;
    }

    /// <summary>What the window library's glyph loader makes of a character (no window needed), or null when it cannot read the font.</summary>
    private static unsafe (int Width, int Height, int Advance, string Pixels)? Rasterise(byte[] font, int codepoint)
    {
        GlyphInfo* glyphs;
        // The array is pinned only during the call, because the native loader reads it through a
        // raw pointer.
        fixed (byte* data = font)
        {
            glyphs = Raylib.LoadFontData(data, font.Length, 64, &codepoint, 1, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        try
        {
            Image image = glyphs[0].Image;
            // The bitmap has one byte per pixel. It becomes a string because tuples compare arrays
            // by reference but strings by content, and it must be copied before the glyph data is
            // unloaded.
            string pixels = Convert.ToHexString(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height));
            return (image.Width, image.Height, glyphs[0].AdvanceX, pixels);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }
}
