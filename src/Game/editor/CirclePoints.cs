namespace Game;

/// <summary>What the next circle of the editor looks like.</summary>
public struct CirclePoints
{
    public float rad;

    /// <summary>Points, spread at equal angles.</summary>
    public int avg;
}
