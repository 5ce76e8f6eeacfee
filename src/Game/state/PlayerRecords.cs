namespace Game;

/// <summary>
/// Keeps the player's records and the colour-blind setting in records.json beside gd.json, which stays as
/// it is. Written whole to a temporary file that then replaces the old one, so a crash leaves either file
/// complete. Read and set aside as gd.json is: only an ordinary file of sane size is read, and a damaged
/// one is kept under the first free name (records.json.bad, records.json.2.bad, …) while play goes on from
/// empty records.
/// </summary>
public sealed class PlayerRecords : SingletonBaseMB<PlayerRecords>
{
    public const string FileName = "records.json";

    /// <summary>About fifty bytes a level: room for some twenty thousand levels; anything larger is refused unread.</summary>
    public const int MaxBytes = 1024 * 1024;

    public RecordBook Book { get; private set; } = new();

    /// <summary>False while a damaged file could not be set aside: writing would lose it.</summary>
    public bool Writable { get; private set; } = true;

    /// <summary>The last solve's outcome, for the win form.</summary>
    public RecordOutcome? LastOutcome { get; private set; }

    /// <summary>Raised when the colour-blind setting changes.</summary>
    public event Action<bool>? ColourBlindChanged;

    public static string FilePath => AppInfo.PersistentDataPath + "/" + FileName;

    public RecordOutcome Submit(int level, float time, int swaps, int par)
    {
        LastOutcome = Book.Add(level, time, swaps, par);
        Save();
        return LastOutcome;
    }

    /// <summary>A new board starts: the win form must not show an earlier level's outcome.</summary>
    public void ForgetLastOutcome() => LastOutcome = null;

    public void SetColourBlind(bool on)
    {
        if (Book.ColourBlind == on)
        {
            return;
        }

        Book.ColourBlind = on;
        Save();
        ColourBlindChanged?.Invoke(on);
    }

    /// <summary>Failures are logged: losing a record must not stop the game.</summary>
    public void Save()
    {
        var path = FilePath;
        LastSaveFailed = !Writable;
        if (!Writable)
        {
            return;
        }

        try
        {
            ProgressFile.Write(path, Book.WriteJson);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastSaveFailed = true;
            Log.Error($"Records {path} could not be written ({ex.Message}).");
        }
    }

    /// <summary>The last save wrote nothing (it failed, or a damaged file had to be left alone).</summary>
    public bool LastSaveFailed { get; private set; }

    protected override void WhenCreated()
    {
        base.WhenCreated();
        (Book, Writable) = Load(FilePath);
    }

    private static (RecordBook Book, bool Writable) Load(string path)
    {
        string? text;
        string? refusal;
        try
        {
            if (!File.Exists(path))
            {
                return (new RecordBook(), true);
            }

            text = ProgressFile.ReadText(path, MaxBytes, out refusal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Records {path} could not be read ({ex.Message}); playing without them.");
            return (new RecordBook(), false);
        }

        var damage = refusal;
        if (text is not null)
        {
            try
            {
                var book = RecordBook.FromJson(text);
                if (book?.Levels is not null)
                {
                    if (book.DropImpossible() is { Count: > 0 } dropped)
                    {
                        Log.Warning($"Records {path} held values no solve can make for {string.Join(", ", dropped.Select(k => $"\"{k}\""))}; those are dropped, the other records kept.");
                    }

                    return (book, true);
                }

                damage = "it holds no records";
            }
            catch (System.Text.Json.JsonException ex)
            {
                damage = ex.Message;
            }
        }

        var aside = ProgressFile.SetAside(path, out var failure);
        if (aside is not null)
        {
            Log.Error($"Records {path} are damaged ({damage}); kept as {aside}, starting from empty records.");
            return (new RecordBook(), true);
        }

        Log.Error($"Records {path} are damaged ({damage}) and could not be set aside ({failure}); playing without them.");
        return (new RecordBook(), false);
    }
}
