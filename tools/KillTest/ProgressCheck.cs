using System.Text.Json;
using System.Text.RegularExpressions;
using Game;

namespace Knotless.KillTest;

/// <summary>What gd.json must be after any kill: one whole record, in the game's compact format.</summary>
public static partial class ProgressCheck
{
    /// <summary>The record, or null with <paramref name="problem"/> set when the file is missing, torn or of another shape.</summary>
    public static GameData? Read(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            problem = "gd.json is missing";
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            problem = "gd.json cannot be read: " + ex.Message;
            return null;
        }

        if (!Whole().IsMatch(text))
        {
            problem = $"gd.json is not one whole record: {text}";
            return null;
        }

        return JsonSerializer.Deserialize<GameData>(text);
    }

    [GeneratedRegex("""^\{"Level":-?\d+,"MusicEnable":(true|false),"SoundEnable":(true|false)\}$""")]
    private static partial Regex Whole();
}
