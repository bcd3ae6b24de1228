using System.Buffers.Binary;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// Reads the parts of a TrueType / OpenType file we need ourselves: one face out of a font
/// collection (.ttc / .otc), which the window library's font loader cannot pick, and the
/// vertical metrics that place a glyph of one font on the baseline of another.
/// </summary>
public static class SfntFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int TableRecordSize = 16;

    /// <summary>
    /// The bytes of face <paramref name="index"/> as a font file of its own: a plain font is
    /// returned as it is (index 0); a collection's face gets its own table directory, with its
    /// tables copied after it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a font, or has no such face.</exception>
    public static byte[] ReadFace(string path, int index)
    {
        byte[] file = File.ReadAllBytes(path);
        return ExtractFace(file, index);
    }

    /// <inheritdoc cref="ReadFace"/>
    public static byte[] ExtractFace(byte[] file, int index)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 12)
        {
            throw new InvalidDataException("The font file is too short.");
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(file) != CollectionTag)
        {
            if (index != 0)
            {
                throw new InvalidDataException($"The font file holds one face, not face {index}.");
            }

            CheckDirectory(file, 0);
            return file;
        }

        uint faces = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (index < 0 || (uint)index >= faces || 12L + (4L * faces) > file.Length)
        {
            throw new InvalidDataException($"The font collection has {faces} faces, not face {index}.");
        }

        int directory = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + (4 * index))));
        int tables = CheckDirectory(file, directory);

        int headerSize = 12 + (tables * TableRecordSize);
        long total = headerSize;
        for (int t = 0; t < tables; t++)
        {
            total += Align4(TableLength(file, directory, t));
        }

        var face = new byte[checked((int)total)];
        file.AsSpan(directory, headerSize).CopyTo(face);
        int at = headerSize;
        for (int t = 0; t < tables; t++)
        {
            int record = directory + 12 + (t * TableRecordSize);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8));
            int length = TableLength(file, directory, t);
            file.AsSpan(offset, length).CopyTo(face.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + (t * TableRecordSize) + 8), (uint)at);
            at += Align4(length);
        }

        return face;
    }

    /// <summary>
    /// Units per em and the ascender and descender lines (font units, descender negative) of a
    /// font file of one face; what the glyph loader scales and places glyphs by.
    /// </summary>
    public static (int UnitsPerEm, int Ascender, int Descender) ReadMetrics(byte[] face)
    {
        int tables = CheckDirectory(face, 0);
        int head = FindTable(face, tables, "head", 54);
        int hhea = FindTable(face, tables, "hhea", 36);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(head + 18));
        int ascender = BinaryPrimitives.ReadInt16BigEndian(face.AsSpan(hhea + 4));
        int descender = BinaryPrimitives.ReadInt16BigEndian(face.AsSpan(hhea + 6));
        if (unitsPerEm == 0 || ascender <= descender)
        {
            throw new InvalidDataException("The font's size or line metrics are not usable.");
        }

        return (unitsPerEm, ascender, descender);
    }

    private static int Align4(int length) => (length + 3) & ~3;

    /// <summary>Checks the table directory at <paramref name="at"/> and every table it lists lie inside the file; the table count.</summary>
    private static int CheckDirectory(byte[] file, int at)
    {
        if (at < 0 || (long)at + 12 > file.Length)
        {
            throw new InvalidDataException("The font's table directory lies outside the file.");
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            throw new InvalidDataException("The file is not a TrueType or OpenType font.");
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 4));
        if ((long)at + 12 + ((long)tables * TableRecordSize) > file.Length)
        {
            throw new InvalidDataException("The font's table directory is cut short.");
        }

        for (int t = 0; t < tables; t++)
        {
            int record = at + 12 + (t * TableRecordSize);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 12));
            if (offset + length > file.Length)
            {
                throw new InvalidDataException("A font table lies outside the file.");
            }
        }

        return tables;
    }

    private static int TableLength(byte[] file, int directory, int table) =>
        (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(directory + 12 + (table * TableRecordSize) + 12));

    private static int FindTable(byte[] face, int tables, string tag, int minimumLength)
    {
        uint wanted = ((uint)tag[0] << 24) | ((uint)tag[1] << 16) | ((uint)tag[2] << 8) | tag[3];
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + (t * TableRecordSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record)) == wanted)
            {
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 8));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 12));
                if (length < minimumLength)
                {
                    throw new InvalidDataException($"The font's {tag} table is cut short.");
                }

                return offset;
            }
        }

        throw new InvalidDataException($"The font has no {tag} table.");
    }
}
