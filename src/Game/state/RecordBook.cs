using System.Text.Json;

namespace Game;

/// <summary>
/// What the game keeps beside gd.json in a file of its own, records.json: each solved level's records,
/// by level number, and the colour-blind line setting.
/// </summary>
public sealed class RecordBook
{
    public bool ColourBlind { get; set; }

    public Dictionary<string, LevelRecord> Levels { get; set; } = [];

    public static RecordBook? FromJson(string text) => JsonSerializer.Deserialize<RecordBook>(text);

    public string ToJson() => JsonSerializer.Serialize(this);

    public LevelRecord? For(int level) => Levels.GetValueOrDefault(Key(level));

    /// <summary>Folds one solve into the level's records and says which of them it beat.</summary>
    public RecordOutcome Add(int level, float time, int swaps, int par)
    {
        var previous = For(level);
        if (previous is null)
        {
            var first = new LevelRecord { BestTime = time, FewestSwaps = swaps, Par = par };
            Levels[Key(level)] = first;
            return new RecordOutcome(level, time, swaps, null, first);
        }

        var before = new LevelRecord { BestTime = previous.BestTime, FewestSwaps = previous.FewestSwaps, Par = previous.Par };
        previous.BestTime = MathF.Min(previous.BestTime, time);
        previous.FewestSwaps = Math.Min(previous.FewestSwaps, swaps);
        previous.Par = par;
        return new RecordOutcome(level, time, swaps, before, previous);
    }

    private static string Key(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
