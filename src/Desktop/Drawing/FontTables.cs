using System.Buffers.Binary;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// The table directory at the head of a TrueType or OpenType file. raylib's font reader trusts the table count and
/// offsets it finds there, so a file that is no font (or is cut short) would have it read far past the end of the
/// data; such a file is turned away before raylib sees it.
/// </summary>
public static class FontTables
{
    private const int HeaderSize = 12, RecordSize = 16;

    private static readonly uint[] Versions = [0x00010000, 0x74727565 /* "true" */, 0x4F54544F /* "OTTO" */];

    /// <summary>Whether the bytes begin with a font's table directory and every table it lists lies within them.</summary>
    public static bool FitIn(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize || Array.IndexOf(Versions, BinaryPrimitives.ReadUInt32BigEndian(file)) < 0) return false;
        int count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (count == 0 || HeaderSize + (long)count * RecordSize > file.Length) return false;
        for (int i = 0; i < count; i++)
        {
            var record = file.Slice(HeaderSize + i * RecordSize, RecordSize);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
        }
        return true;
    }
}
