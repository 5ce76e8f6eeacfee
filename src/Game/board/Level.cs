using System.Text.Json;

namespace Game;

/// <summary>
/// A level file: {"points":[[{"x":…,"y":…},{"x":…,"y":…}],…]}, one inner array per segment,
/// giving the solved drawing.
/// </summary>
public sealed class Level
{
    /// <summary>Fields, not properties, carry the data, so the serializer must include them.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    public List<List<PointVector>>? points;

    /// <summary>Reads a level text; throws <see cref="JsonException"/> when it is not JSON of this shape.</summary>
    public static Level? FromJson(string text) => JsonSerializer.Deserialize<Level>(text, JsonOptions);

    /// <summary>Compact text, as the editor writes it.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
