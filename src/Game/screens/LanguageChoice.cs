namespace Game;

/// <summary>
/// The language the player picked, kept in a file of its own beside the saved progress so the next start
/// opens in it; without a pick the system's language decides.
/// </summary>
public static class LanguageChoice
{
    public const string FileName = "language.txt";

    /// <summary>A language name is a word; anything longer is not read.</summary>
    public const int MaxBytes = 4096;

    public static string Path => AppInfo.PersistentDataPath + "/" + FileName;

    /// <summary>The saved language name, or null when none was saved or the file cannot be read.</summary>
    public static string? Load()
    {
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            // Only an ordinary file is read: a pipe of that name would hold the start until something wrote to it.
            if (ProgressFile.ReadText(Path, MaxBytes, out var refusal) is not { } text)
            {
                Log.Warning($"The chosen language was not read from {Path}: {refusal}.");
                return null;
            }

            var name = text.Trim();
            return name.Length == 0 ? null : name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The chosen language could not be read from {Path} ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Saves the pick; a failure is logged and shown where the language is chosen, as a failed settings save is.</summary>
    public static void Save(string language)
    {
        var saved = false;
        try
        {
            Directory.CreateDirectory(AppInfo.PersistentDataPath);
            File.WriteAllText(Path, language);
            saved = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the next start's language is lost; the switch itself has happened.
            Log.Warning($"The chosen language could not be saved to {Path} ({ex.Message}).");
        }

        GameManager.GetInstance().LanguageUnsaved = !saved;
    }
}
