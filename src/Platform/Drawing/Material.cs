using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// How a line or sprite is coloured; a data asset ("NAME.material.json": {"color": "#RRGGBBAA"} or [r,g,b,a]).
/// Renderers that share a material share one object, so comparing materials is comparing references.
/// </summary>
public sealed class Material : EngineObject
{
    public Material(string name, Color color)
    {
        Name = name;
        this.color = color;
    }

    public Color color;

    /// <summary>Lines in this material are dashed: dashes and gaps this long (world units); 0 draws them solid.</summary>
    public float dashLength;

    internal static Material Load(AssetSource source)
    {
        using var doc = AssetJson.Parse(source);
        var root = doc.RootElement;
        AssetJson.ExpectKeys(source, root, "color", "dash");
        var color = root.TryGetProperty("color", out var c) ? AssetJson.ReadColor(source, c, "color") : Color.White;
        var dash = root.TryGetProperty("dash", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetSingle() : 0f;
        return new Material(source.Name, color) { dashLength = float.IsFinite(dash) && dash > 0 ? dash : 0f };
    }
}

/// <summary>Small readers shared by the data assets of drawing.</summary>
internal static class AssetJson
{
    public static JsonDocument Parse(AssetSource source)
    {
        try
        {
            return JsonDocument.Parse(source.ReadText(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new AssetFileException($"{source.Path}: not valid JSON ({ex.Message})", ex);
        }
    }

    public static void ExpectKeys(AssetSource source, JsonElement el, params string[] keys)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw new AssetFileException($"{source.Path}: expected an object");
        }

        foreach (var p in el.EnumerateObject())
        {
            if (Array.IndexOf(keys, p.Name) < 0)
            {
                throw new AssetFileException($"{source.Path}: unknown key \"{p.Name}\"");
            }
        }
    }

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
