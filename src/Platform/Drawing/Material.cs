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

    internal static Material Load(AssetSource source)
    {
        using var doc = AssetJson.Parse(source);
        var root = doc.RootElement;
        AssetJson.ExpectKeys(source, root, "color");
        var color = root.TryGetProperty("color", out var c) ? AssetJson.ReadColor(source, c, "color") : Color.White;
        return new Material(source.Name, color);
    }
}
