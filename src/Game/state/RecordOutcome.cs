namespace Game;

/// <summary>One solve measured against the level's records before it.</summary>
public sealed record RecordOutcome(int Level, float Time, int Swaps, LevelRecord? Before, LevelRecord Now)
{
    public bool First => Before is null;

    public bool FasterTime => Before is not null && Time < Before.BestTime;

    public bool FewerSwaps => Before is not null && Swaps < Before.FewestSwaps;

    /// <summary>What the win form says; null when no record fell.</summary>
    public string? Message() => (First, FasterTime, FewerSwaps) switch
    {
        (true, _, _) => "First solve: your records are set.",
        (_, true, true) => "New records: best time and fewest swaps!",
        (_, true, false) => "New record: best time!",
        (_, false, true) => "New record: fewest swaps!",
        _ => null,
    };
}
