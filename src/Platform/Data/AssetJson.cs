using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// The JSON reading that every data file shares (scenes, templates, settings, materials, sprites,
/// animation clips): comments and trailing commas allowed, and failures that name the file and the item.
/// </summary>
internal static class AssetJson
{
    /// <summary>
    /// The file's root value. It owns its bytes rather than renting them, so nothing needs disposing, and the
    /// runtime's pipe-writing library a disposed document pulls in is never loaded.
    /// </summary>
    public static JsonElement Parse(string text, string path)
    {
        try
        {
            return JsonElement.Parse(text, DataJson.DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new AssetFileException($"{path}: not valid JSON ({ex.Message})", ex);
        }
    }

    public static JsonElement Parse(AssetSource source) => Parse(source.ReadContent(), source.Path);

    /// <summary>
    /// A file's bytes, read as its text would be. Plain UTF-8 is parsed as it is, without the text and its
    /// second UTF-8 copy; any other file goes through its text.
    /// </summary>
    public static JsonElement Parse(ReadOnlySpan<byte> data, string path)
    {
        if (!AssetSource.TryPlainUtf8(data, out var utf8))
        {
            return Parse(AssetSource.Decode(data), path);
        }

        try
        {
            return JsonElement.Parse(utf8, DataJson.DocumentOptions);
        }
        catch (JsonException ex)
        {
            throw new AssetFileException($"{path}: not valid JSON ({ex.Message})", ex);
        }
    }

    /// <summary>A failure in <paramref name="path"/>, at <paramref name="where"/> when there is more than one place to say.</summary>
    public static AssetFileException Fail(string path, string? where, string what) =>
        new(where is null ? $"{path}: {what}" : $"{path}: {where}: {what}");

    /// <summary>Checks that <paramref name="el"/> is an object whose keys are all among <paramref name="allowed"/>.</summary>
    public static void ExpectKeys(JsonElement el, string path, string? where, params string[] allowed)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, where, $"expected an object, found {el.ValueKind}");
        }

        foreach (var p in el.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw Fail(path, where, $"unknown key \"{p.Name}\"");
            }
        }
    }

    public static void ExpectKeys(AssetSource source, JsonElement el, params string[] allowed) => ExpectKeys(el, source.Path, null, allowed);

    public static Color ReadColor(AssetSource source, JsonElement el, string key)
    {
        if (el.ValueKind == JsonValueKind.String && Color.TryParseHex(el.GetString() ?? "", out var hex))
        {
            return hex;
        }

        if (el.ValueKind == JsonValueKind.Array)
        {
            var v = new float[4] { 0, 0, 0, 1 };
            var i = 0;
            foreach (var item in el.EnumerateArray())
            {
                if (i >= 4 || item.ValueKind != JsonValueKind.Number)
                {
                    i = -1;
                    break;
                }

                v[i++] = item.GetSingle();
            }

            if (i >= 3)
            {
                return new Color(v[0], v[1], v[2], v[3]);
            }
        }

        throw new AssetFileException($"{source.Path}: \"{key}\" must be \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
    }

    public static float ReadNumber(AssetSource source, JsonElement el, string key)
    {
        if (el.ValueKind != JsonValueKind.Number || !float.IsFinite(el.GetSingle()))
        {
            throw new AssetFileException($"{source.Path}: \"{key}\" must be a number");
        }

        return el.GetSingle();
    }
}
