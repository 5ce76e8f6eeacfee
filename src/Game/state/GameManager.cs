using System.Collections;
using System.Text.Json;

namespace Game;

/// <summary>Holds the saved progress, the level being played, the number of levels and the play timer.</summary>
public class GameManager : SingletonBaseMB<GameManager>
{
    public const string FileName = "gd.json";

    public GameData? GD { get; set; }

    public int MaxLevel { get; set; } = 1;

    public int CurrentLevel { get; set; } = 1;

    public static float GameTimer { get; set; }

    public bool IsTest { get; set; }

    public bool IsComplete() => MaxLevel < GD!.Level;

    /// <summary>
    /// Writes the progress atomically: a temporary file in the same folder replaces gd.json only once
    /// it is complete, so a crash or a full disk leaves the previous file whole.
    /// </summary>
    public void Save()
    {
        var path = GetPath();
        if (GD is null)
        {
            // Writing now would put "null" over progress that has not been read yet.
            Log.Error($"Saved progress {path} is not loaded yet; nothing was saved.");
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, GD);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    protected override void BeforeFirstFrame() => StartRoutine(Load());

    private static string GetPath() => AppInfo.PersistentDataPath + "/" + FileName;

    private IEnumerator Load()
    {
        var path = GetPath();
        if (File.Exists(path))
        {
            string? text = null;
            var unreadable = false;
            try
            {
                using var reader = new StreamReader(path);
                text = reader.ReadToEnd();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The file is there but locked or unreadable: play with the defaults, and leave it alone.
                Log.Error($"Saved progress {path} could not be read ({ex.Message}); playing with the defaults.");
                unreadable = true;
            }

            yield return text;
            if (unreadable)
            {
                GD = new GameData();
            }
            else if (!string.IsNullOrEmpty(text))
            {
                GD = ParseOrSetAside(text, path);
            }
        }

        if (GD is null)
        {
            GD = new GameData();
            try
            {
                Save();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Saved progress {path} could not be written ({ex.Message}).");
            }
        }

        if (IsTest)
        {
            GD.Level = MaxLevel;
        }

        var audio = AudioManager.GetInstance();
        audio.SetMusicVolume(GD.MusicEnable ? 1 : 0);
        audio.SetSoundVolume(GD.SoundEnable ? 1 : 0);
    }

    /// <summary>A damaged file is kept beside the original as gd.json.bad so nothing is lost, and the defaults take over.</summary>
    private static GameData? ParseOrSetAside(string text, string path)
    {
        try
        {
            return JsonSerializer.Deserialize<GameData>(text);
        }
        catch (JsonException ex)
        {
            var aside = path + ".bad";
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.Error($"Saved progress {path} is damaged ({ex.Message}); kept as {aside}, starting from the defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Saved progress {path} is damaged ({ex.Message}) and could not be set aside ({moveError.Message}).");
            }

            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
