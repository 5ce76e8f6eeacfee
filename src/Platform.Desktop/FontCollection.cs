using System.Buffers.Binary;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Makes one face of a TrueType collection (.ttc, common for CJK fonts) readable as a plain font file.
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>
    /// In a font collection, moves the chosen face's table directory to the start, where single-font
    /// readers look for it; table offsets in a collection count from the file's start, so they stay
    /// valid. The move is made in <paramref name="data"/> itself (a copy of a Chinese collection would
    /// be megabytes more). Other files are left as they are. False when the data is damaged.
    /// </summary>
    public static bool MakeSingleFace(Span<byte> data, int index)
    {
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != CollectionTag)
        {
            return true;
        }

        var count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (count == 0 || 12 + (4L * count) > data.Length)
        {
            return false;
        }

        if (index < 0 || index >= count)
        {
            index = 0;
        }

        var offset = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + (4 * index))..]);
        if (offset + 12L > data.Length)
        {
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[((int)offset + 4)..]);
        var directoryLength = 12 + (16 * tables);
        if (offset + (long)directoryLength > data.Length)
        {
            return false;
        }

        // Overlapping ranges are copied as if through a buffer.
        data.Slice((int)offset, directoryLength).CopyTo(data);
        return true;
    }
}
