namespace Game;

/// <summary>
/// The levels of endless mode: a size and a seed name one drawing, the same on every machine, so a player
/// can pass a seed on. Each seed tries its drawing with every line kept clear of unrelated points at the
/// start, as the shipped levels are; a crowded board that finds none within a few attempts keeps the
/// margin in the solved drawing only, so a level always comes at once.
/// </summary>
public static class EndlessLevel
{
    public const int MinPoints = 12;
    public const int MaxPoints = 60;

    /// <summary>Seeds offered to players: up to six digits, short enough to read out.</summary>
    public const int MaxSeed = 999_999;

    private const int ClearStartAttempts = 6;
    private const int AnyStartAttempts = 400;

    private static readonly LevelShape[] Shapes = Enum.GetValues<LevelShape>();

    public static Level Make(int points, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, MinPoints);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(points, MaxPoints);
        var shape = Shapes[(int)((uint)seed % (uint)Shapes.Length)];
        var key = ((ulong)(uint)seed << 8) | (uint)points;
        var minCrossing = points / 2;
        return LevelGenerator.Make(new LevelRecipe(shape, points, 2.0f, minCrossing), key, ClearStartAttempts)
            ?? LevelGenerator.Make(new LevelRecipe(shape, points, 2.0f, minCrossing, StartClearance: 0), key, AnyStartAttempts)
            ?? LevelGenerator.Make(new LevelRecipe(LevelShape.Grid, points, 2.0f, 1, StartClearance: 0), key, AnyStartAttempts)
            ?? throw new InvalidOperationException($"No endless level of {points} points for seed {seed}.");
    }

    /// <summary>A fresh seed when the player asks for a new level; only the levels it names need to repeat.</summary>
    public static int NewSeed() => Random.Shared.Next(1, MaxSeed + 1);
}
