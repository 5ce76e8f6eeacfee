using System.Text.Json;
using Knotless.Platform;

namespace Game;

/// <summary>
/// What the game keeps beside gd.json in a file of its own, records.json: each solved level's records,
/// by level number, and the colour-blind line setting.
/// </summary>
public sealed class RecordBook
{
    public bool ColourBlind { get; set; }

    public Dictionary<string, LevelRecord> Levels { get; set; } = [];

    /// <summary>Reads a records.json text (null for the literal null); throws <see cref="JsonException"/> when it is not one.</summary>
    public static RecordBook? FromJson(string text)
    {
        var reader = new JsonFieldReader(text);
        RecordBook? book = null;
        if (!reader.IsNull)
        {
            reader.StartObject(typeof(RecordBook));
            book = new RecordBook();
            while (reader.NextProperty())
            {
                switch (reader.Name)
                {
                    case nameof(ColourBlind):
                        book.ColourBlind = reader.GetBoolean();
                        break;
                    case nameof(Levels):
                        // A null stays null, as it was read before: the loader takes it for damage.
                        book.Levels = ReadLevels(ref reader)!;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }

        reader.End();
        return book;
    }

    /// <summary>
    /// Drops the entries no solve can have made (a time of 0 or less, fewer than one swap, a negative par, a key
    /// that is no level number) and names them. Kept, such an entry could never be beaten: every later solve
    /// would be told it set no record.
    /// </summary>
    public List<string> DropImpossible()
    {
        var dropped = new List<string>();
        foreach (var (key, record) in Levels)
        {
            var isLevel = int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level) &&
                level >= 1 && key == Key(level);
            if (!isLevel || record is not { BestTime: > 0 and < float.PositiveInfinity, FewestSwaps: >= 1, Par: >= 0 })
            {
                dropped.Add(key);
            }
        }

        foreach (var key in dropped)
        {
            Levels.Remove(key);
        }

        return dropped;
    }

    public string ToJson() => JsonText.Write(WriteJson);

    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteBoolean(nameof(ColourBlind), ColourBlind);
        writer.WritePropertyName(nameof(Levels));
        if (Levels is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStartObject();
            foreach (var (key, record) in Levels)
            {
                writer.WritePropertyName(key);
                if (record is null)
                {
                    writer.WriteNullValue();
                    continue;
                }

                writer.WriteStartObject();
                writer.WriteNumber(nameof(LevelRecord.BestTime), record.BestTime);
                writer.WriteNumber(nameof(LevelRecord.FewestSwaps), record.FewestSwaps);
                writer.WriteNumber(nameof(LevelRecord.Par), record.Par);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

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

    private static Dictionary<string, LevelRecord>? ReadLevels(ref JsonFieldReader reader)
    {
        if (reader.IsNull)
        {
            return null;
        }

        reader.StartDictionary(typeof(Dictionary<string, LevelRecord>));
        var levels = new Dictionary<string, LevelRecord>();
        while (reader.NextProperty())
        {
            levels[reader.Name] = (reader.IsNull ? null : ReadRecord(ref reader))!;
        }

        return levels;
    }

    private static LevelRecord ReadRecord(ref JsonFieldReader reader)
    {
        reader.StartObject(typeof(LevelRecord));
        var record = new LevelRecord();
        while (reader.NextProperty())
        {
            switch (reader.Name)
            {
                case nameof(LevelRecord.BestTime):
                    record.BestTime = reader.GetSingle();
                    break;
                case nameof(LevelRecord.FewestSwaps):
                    record.FewestSwaps = reader.GetInt32();
                    break;
                case nameof(LevelRecord.Par):
                    record.Par = reader.GetInt32();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        return record;
    }

    private static string Key(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
