using System.Text.Json;

namespace Game;

/// <summary>
/// A level file: {"points":[[{"x":…,"y":…},{"x":…,"y":…}],…]}, one inner array per segment,
/// giving the solved drawing. Fields, not properties, carry the data (see <see cref="LevelJson"/>).
/// </summary>
public sealed class Level
{
    public List<List<PointVector>>? points;

    /// <summary>Reads a level text; throws <see cref="JsonException"/> when it is not JSON of this shape.</summary>
    public static Level? FromJson(string text) => JsonSerializer.Deserialize(text, LevelJson.Default.Level);

    /// <summary>Compact text, as the editor writes it.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, LevelJson.Default.Level);
}
