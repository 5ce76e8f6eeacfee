namespace Game;

/// <summary>A level's best results: the shortest time and the fewest swaps, each from any solve, and its par.</summary>
public sealed class LevelRecord
{
    public float BestTime { get; set; }

    public int FewestSwaps { get; set; }

    public int Par { get; set; }

    /// <summary>Solved at least once in no more swaps than par; follows from the others, so not saved.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool AtPar => Par > 0 && FewestSwaps <= Par;
}
