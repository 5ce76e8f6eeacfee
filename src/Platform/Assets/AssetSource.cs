using System.Text;

namespace Knotless.Platform;

/// <summary>One file to decode into an asset.</summary>
public sealed class AssetSource(string name, string path, Func<Stream> open, IAssetResolver resolver)
{
    private static readonly Encoding Utf32BigEndian = new UTF32Encoding(bigEndian: true, byteOrderMark: true);

    // The file's bytes when they are already in memory (a bundle's entry), so text is decoded from them in place.
    private readonly byte[]? bytes;

    /// <summary>A file whose bytes are in hand; they are not copied, and nothing may change them.</summary>
    internal AssetSource(string name, string path, byte[] bytes, IAssetResolver resolver)
        : this(name, path, () => new MemoryStream(bytes, writable: false), resolver) => this.bytes = bytes;

    /// <summary>The file name up to its first dot.</summary>
    public string Name { get; } = name;

    /// <summary>Where the file came from, for messages.</summary>
    public string Path { get; } = path;

    public IAssetResolver Resolver { get; } = resolver;

    public Stream Open() => open();

    /// <summary>The file as text: UTF-8 unless a byte order mark names another encoding; the mark is not part of the text.</summary>
    public string ReadText() => Decode(ReadContent());

    /// <summary>
    /// The file's bytes: the ones in hand, or one array of the file's size. Decoding them whole spares the
    /// growing builder and char buffers of a reader.
    /// </summary>
    internal byte[] ReadContent()
    {
        if (bytes is not null)
        {
            return bytes;
        }

        using var s = Open();
        if (s.CanSeek)
        {
            var content = new byte[Math.Max(s.Length - s.Position, 0)];
            var read = s.ReadAtLeast(content, content.Length, throwOnEndOfStream: false);
            var next = s.ReadByte();
            if (next < 0)
            {
                return read == content.Length ? content : content[..read];
            }

            // The file grew while it was read: the rest is read too.
            using var grown = new MemoryStream();
            grown.Write(content, 0, read);
            grown.WriteByte((byte)next);
            s.CopyTo(grown);
            return grown.ToArray();
        }

        using var all = new MemoryStream();
        s.CopyTo(all);
        return all.ToArray();
    }

    public byte[] ReadBytes()
    {
        using var s = Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// <paramref name="data"/> without its UTF-8 mark when, as text, it is exactly that UTF-8: no other
    /// encoding's mark and no damaged sequence (which the text would hold as replacement characters).
    /// </summary>
    internal static bool TryPlainUtf8(ReadOnlySpan<byte> data, out ReadOnlySpan<byte> utf8)
    {
        utf8 = data is [0xEF, 0xBB, 0xBF, ..] ? data[3..] : data;
        return data is not ([0xFE, 0xFF, ..] or [0xFF, 0xFE, ..] or [0, 0, 0xFE, 0xFF, ..]) && System.Text.Unicode.Utf8.IsValid(utf8);
    }

    /// <summary>The byte order marks a stream reader detects, taken the way it takes them.</summary>
    internal static string Decode(ReadOnlySpan<byte> data) => data switch
    {
        [0xFE, 0xFF, ..] => Encoding.BigEndianUnicode.GetString(data[2..]),
        [0xFF, 0xFE, 0, 0, ..] => Encoding.UTF32.GetString(data[4..]),
        [0xFF, 0xFE, ..] => Encoding.Unicode.GetString(data[2..]),
        [0xEF, 0xBB, 0xBF, ..] => Encoding.UTF8.GetString(data[3..]),
        [0, 0, 0xFE, 0xFF, ..] => Utf32BigEndian.GetString(data[4..]),
        _ => Encoding.UTF8.GetString(data),
    };
}
