namespace Game;

/// <summary>One solve measured against the level's records before it.</summary>
public sealed record RecordOutcome(int Level, float Time, int Swaps, LevelRecord? Before, LevelRecord Now)
{
    public bool First => Before is null;

    public bool FasterTime => Before is not null && Time < Before.BestTime;

    public bool FewerSwaps => Before is not null && Swaps < Before.FewestSwaps;

    /// <summary>The language-table key of what the win form says about this solve.</summary>
    public string MessageKey => (First, FasterTime, FewerSwaps) switch
    {
        (true, _, _) => "win.record.first",
        (_, true, true) => "win.record.both",
        (_, true, false) => "win.record.time",
        (_, false, true) => "win.record.swaps",
        _ => "win.record.none",
    };
}
