namespace Game;

/// <summary>
/// What the level generator is asked for: the shape and number of points, up to how many lines per point,
/// the fewest lines the start must leave crossing, and the margin start lines keep from unrelated points.
/// </summary>
public sealed record LevelRecipe(LevelShape Shape, int Points, float Density, int MinCrossing, float StartClearance = DrawingClearance.Start);
