using System.Buffers.Binary;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Makes one face of a TrueType collection (.ttc, common for CJK fonts) readable as a plain font file.
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>
    /// A font collection is returned with the chosen face's table directory moved to the start,
    /// where single-font readers look for it; table offsets in a collection count from the file's
    /// start, so they stay valid. The move is made in <paramref name="data"/> itself (a copy of a
    /// Chinese collection would be megabytes more). Other files are returned as they are. Null when
    /// the data is damaged.
    /// </summary>
    public static byte[]? SingleFace(byte[] data, int index)
    {
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != CollectionTag)
        {
            return data;
        }

        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (count == 0 || 12 + (4L * count) > data.Length)
        {
            return null;
        }

        if (index < 0 || index >= count)
        {
            index = 0;
        }

        var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + (4 * index)));
        if (offset + 12L > data.Length)
        {
            return null;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)offset + 4));
        var directoryLength = 12 + (16 * tables);
        if (offset + (long)directoryLength > data.Length)
        {
            return null;
        }

        // Overlapping ranges are copied as if through a buffer.
        Buffer.BlockCopy(data, (int)offset, data, 0, directoryLength);
        return data;
    }
}
