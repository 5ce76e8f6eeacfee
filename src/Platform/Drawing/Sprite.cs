using System.Buffers.Binary;

namespace Knotless.Platform;

/// <summary>
/// A picture for images and sprite renderers: either a vector shape drawn by the renderer (rectangle,
/// rounded rectangle or circle with a fill, an outline and a corner radius) or a PNG file.
/// Data assets: "NAME.sprite.json" = {"shape","fill","outline","outlineWidth","cornerRadius","width",
/// "height","pixelsPerUnit"} or {"image": "file.png", "pixelsPerUnit"}; a "NAME.png" file is a sprite too.
/// Sizes (width, height, outline width, corner radius) are in the sprite's own pixels; drawn larger or
/// smaller, the outline and the corners scale with it.
/// </summary>
public sealed class Sprite : EngineObject
{
    public ShapeKind shape = ShapeKind.Rectangle;
    public Color fill = Color.White;
    public Color outline = Color.Clear;
    public float outlineWidth;
    public float cornerRadius;
    public float width = 64;
    public float height = 64;

    /// <summary>Sprite pixels per world unit, for sprite renderers without a size of their own.</summary>
    public float pixelsPerUnit = 100;

    public Sprite(string name)
    {
        Name = name;
    }

    /// <summary>The PNG file drawn instead of a shape, or null for a vector shape.</summary>
    public string? TexturePath { get; private set; }

    public static Sprite Shape(string name, ShapeKind shape, Color fill, Color outline = default, float outlineWidth = 0, float cornerRadius = 0, float size = 64) =>
        new(name) { shape = shape, fill = fill, outline = outline, outlineWidth = outlineWidth, cornerRadius = cornerRadius, width = size, height = size };

    /// <summary>A sprite showing a PNG file; its size is read from the file's header.</summary>
    public static Sprite FromPng(string name, string path)
    {
        var sprite = new Sprite(name) { TexturePath = Path.GetFullPath(path) };
        var (w, h) = ReadPngSize(path);
        sprite.width = w;
        sprite.height = h;
        return sprite;
    }

    internal static Sprite Load(AssetSource source)
    {
        var root = AssetJson.Parse(source);
        AssetJson.ExpectKeys(source, root, "shape", "fill", "outline", "outlineWidth", "cornerRadius", "width", "height", "pixelsPerUnit", "image");
        Sprite sprite;
        if (root.TryGetProperty("image", out var image))
        {
            sprite = FromPng(source.Name, ImagePath(source, image.GetString()));
        }
        else
        {
            sprite = new Sprite(source.Name);
        }

        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shape":
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String ||
                        !Enum.TryParse<ShapeKind>(p.Value.GetString(), ignoreCase: false, out var shape) || !Enum.IsDefined(shape))
                    {
                        throw new AssetFileException($"{source.Path}: \"shape\" must be one of {string.Join(", ", Enum.GetNames<ShapeKind>())}");
                    }

                    sprite.shape = shape;
                    break;
                case "fill": sprite.fill = AssetJson.ReadColor(source, p.Value, p.Name); break;
                case "outline": sprite.outline = AssetJson.ReadColor(source, p.Value, p.Name); break;
                case "outlineWidth": sprite.outlineWidth = NonNegative(source, p); break;
                case "cornerRadius": sprite.cornerRadius = NonNegative(source, p); break;
                case "width": sprite.width = Positive(source, p); break;
                case "height": sprite.height = Positive(source, p); break;
                case "pixelsPerUnit": sprite.pixelsPerUnit = Positive(source, p); break;
            }
        }

        return sprite;
    }

    internal static Sprite LoadPng(AssetSource source) => FromPng(source.Name, source.Path);

    /// <summary>The image file next to the sprite file; names that leave the sprite's folder are refused.</summary>
    private static string ImagePath(AssetSource source, string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
        {
            throw new AssetFileException($"{source.Path}: \"image\" must name a PNG file beside the sprite file");
        }

        var folder = Path.GetFullPath(Path.GetDirectoryName(source.Path) ?? ".");
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        if (!full.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new AssetFileException($"{source.Path}: \"image\" must stay inside the sprite's folder");
        }

        if (!File.Exists(full))
        {
            throw new AssetFileException($"{source.Path}: image file \"{relative}\" not found");
        }

        return full;
    }

    private static (int W, int H) ReadPngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var s = File.OpenRead(path))
        {
            if (s.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24)
            {
                throw new AssetFileException($"{path}: not a PNG file");
            }
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R')
        {
            throw new AssetFileException($"{path}: not a PNG file");
        }

        var w = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var h = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (w <= 0 || h <= 0)
        {
            throw new AssetFileException($"{path}: PNG file with no pixels");
        }

        return (w, h);
    }

    private static float NonNegative(AssetSource source, System.Text.Json.JsonProperty p)
    {
        var v = AssetJson.ReadNumber(source, p.Value, p.Name);
        return v >= 0 ? v : throw new AssetFileException($"{source.Path}: \"{p.Name}\" must not be negative");
    }

    private static float Positive(AssetSource source, System.Text.Json.JsonProperty p)
    {
        var v = AssetJson.ReadNumber(source, p.Value, p.Name);
        return v > 0 ? v : throw new AssetFileException($"{source.Path}: \"{p.Name}\" must be above zero");
    }
}
