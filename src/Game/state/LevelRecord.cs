namespace Game;

/// <summary>A level's best results: the shortest time and the fewest swaps, each from any solve.</summary>
public sealed class LevelRecord
{
    public float BestTime { get; set; }

    public int FewestSwaps { get; set; }
}
