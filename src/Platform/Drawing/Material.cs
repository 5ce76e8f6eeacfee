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
        var root = AssetJson.Parse(source);
        AssetJson.ExpectKeys(source, root, "color", "dash");
        var color = root.TryGetProperty("color", out var c) ? AssetJson.ReadColor(source, c, "color") : Color.White;
        var dash = root.TryGetProperty("dash", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetSingle() : 0f;
        return new Material(source.Name, color) { dashLength = float.IsFinite(dash) && dash > 0 ? dash : 0f };
    }
}
