using System.Text;

namespace Knotless.Platform;

/// <summary>One file to decode into an asset.</summary>
public sealed class AssetSource(string name, string path, Func<Stream> open, IAssetResolver resolver)
{
    /// <summary>The file name up to its first dot.</summary>
    public string Name { get; } = name;

    /// <summary>Where the file came from, for messages.</summary>
    public string Path { get; } = path;

    public IAssetResolver Resolver { get; } = resolver;

    public Stream Open() => open();

    public string ReadText()
    {
        using var s = Open();
        using var reader = new StreamReader(s, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public byte[] ReadBytes()
    {
        using var s = Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
