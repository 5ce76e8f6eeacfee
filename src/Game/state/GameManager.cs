using System.Collections;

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

    // Set when gd.json could be neither read nor set aside: saves then leave it alone.
    private bool fileLeftInPlace;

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

        if (fileLeftInPlace)
        {
            // The file on disk may hold the player's progress; the load said once that this run is not saved.
            return;
        }

        try
        {
            ProgressFile.Write(path, GD.WriteJson);
        }
        catch
        {
            lastSaveFailed = true;
            throw;
        }

        // A write that went through shows the folder takes files again (space freed, rights given back).
        lastSaveFailed = false;
        folderUnwritable = false;
    }

    /// <summary>
    /// Whether what the player changes now would be lost at the next start: the last write of gd.json failed,
    /// the file had to be left alone, the data folder took no file at start-up, or the chosen language was not
    /// saved. The screens with the switches say so, since the switches themselves cannot show it.
    /// </summary>
    public bool SavesFailing => lastSaveFailed || fileLeftInPlace || folderUnwritable || LanguageUnsaved;

    /// <summary>The last pick of a language did not reach its file; the next pick that does clears it.</summary>
    public bool LanguageUnsaved { get; internal set; }

    private bool lastSaveFailed;
    private bool folderUnwritable;

    /// <summary>
    /// Opens the next level and saves when <paramref name="level"/> is the newest one. Called when the level is
    /// solved, so leaving in the second before the win form shows loses nothing, and again by the win form, which
    /// then finds nothing to do. A save that fails is logged: the level stays open for this run.
    /// </summary>
    public void RecordSolved(int level)
    {
        if (GD is not { } gd || level != gd.Level || EndlessMode.Chosen is not null)
        {
            return;
        }

        gd.Level++;
        try
        {
            Save();
            SolveUnsaved = fileLeftInPlace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SolveUnsaved = true;
            Log.Error($"Saved progress {GetPath()} could not be written ({ex.Message}); level {gd.Level} is open for this run only.");
        }
    }

    /// <summary>The last solve's progress did not reach the file: the win form tells the player.</summary>
    public bool SolveUnsaved { get; private set; }

    protected override void BeforeFirstFrame() => StartRoutine(Load());

    private static string GetPath() => AppInfo.PersistentDataPath + "/" + FileName;

    private IEnumerator Load()
    {
        var path = GetPath();
        if (ProgressFile.RemoveUnfinishedSave(path))
        {
            Log.Info($"Removed {ProgressFile.TempPath(path)}, left by a save that did not finish.");
        }

        if (File.Exists(path))
        {
            string? text = null;
            string? refusal = null;
            var unreadable = false;
            try
            {
                text = ProgressFile.ReadText(path, out refusal);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The file is there but locked or unreadable: it may hold real progress, so it is never written over.
                Log.Error($"Saved progress {path} could not be read ({ex.Message}); playing with the defaults, and this run's progress is not saved.");
                unreadable = true;
            }

            yield return text;
            if (unreadable)
            {
                fileLeftInPlace = true;
                GD = new GameData();
            }
            else if (refusal is not null)
            {
                GD = SetAside(path, refusal);
            }
            else if (!string.IsNullOrEmpty(text))
            {
                GD = ProgressFile.Parse(text, out var damage) ?? (damage is null ? null : SetAside(path, damage));

                // The game never writes a level below 1; played from, it would leave every level locked for good.
                if (GD is { Level: < 1 } unplayable)
                {
                    GD = SetAside(path, $"its level is {unplayable.Level}, and levels start at 1");
                }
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
        else if (!fileLeftInPlace && !ProgressFile.FolderTakesFiles(AppInfo.PersistentDataPath, out var reason))
        {
            // Nothing was written at this start, so without a try the player would learn of it only at a failed save.
            folderUnwritable = true;
            Log.Warning($"The data folder {AppInfo.PersistentDataPath} cannot be written ({reason}); progress, records and settings last until you quit.");
        }

        if (IsTest)
        {
            GD.Level = MaxLevel;
        }

        var audio = AudioManager.GetInstance();
        audio.SetMusicVolume(GD.MusicEnable ? 1 : 0);
        audio.SetSoundVolume(GD.SoundEnable ? 1 : 0);
    }

    /// <summary>
    /// A damaged or refused file is kept under a name of its own so nothing is lost, and the defaults take
    /// over (null: they are written next). When it cannot be moved it stays untouched and the defaults live
    /// in memory only.
    /// </summary>
    private GameData? SetAside(string path, string damage)
    {
        var aside = ProgressFile.SetAside(path, out var failure);
        if (aside is not null)
        {
            Log.Error($"Saved progress {path} is damaged ({damage}); kept as {aside}, starting from the defaults.");
            return null;
        }

        Log.Error($"Saved progress {path} is damaged ({damage}) and could not be set aside ({failure}); playing with the defaults, and this run's progress is not saved.");
        fileLeftInPlace = true;
        return new GameData();
    }
}
