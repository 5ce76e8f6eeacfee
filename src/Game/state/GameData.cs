using Knotless.Platform;

namespace Game;

/// <summary>The player's saved progress, stored as gd.json.</summary>
public class GameData
{
    /// <summary>The first level not yet solved (1-based); above MaxLevel once every level is solved.</summary>
    public int Level { get; set; } = 1;

    public bool MusicEnable { get; set; } = true;

    public bool SoundEnable { get; set; } = true;

    /// <summary>Reads a gd.json text (null for the literal null); throws <see cref="System.Text.Json.JsonException"/> when it is not one.</summary>
    public static GameData? FromJson(string text)
    {
        var reader = new JsonFieldReader(text);
        GameData? data = null;
        if (!reader.IsNull)
        {
            reader.StartObject(typeof(GameData));
            data = new GameData();
            while (reader.NextProperty())
            {
                switch (reader.Name)
                {
                    case nameof(Level):
                        data.Level = reader.GetInt32();
                        break;
                    case nameof(MusicEnable):
                        data.MusicEnable = reader.GetBoolean();
                        break;
                    case nameof(SoundEnable):
                        data.SoundEnable = reader.GetBoolean();
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }

        reader.End();
        return data;
    }

    /// <summary>Writes the record as gd.json holds it: its three members, in this order, on one line.</summary>
    public void WriteJson(System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(Level), Level);
        writer.WriteBoolean(nameof(MusicEnable), MusicEnable);
        writer.WriteBoolean(nameof(SoundEnable), SoundEnable);
        writer.WriteEndObject();
    }
}
