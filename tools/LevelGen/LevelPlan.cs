using Game;

namespace Knotless.LevelGen;

/// <summary>
/// The shipped levels: their sizes, and the shape, density and tangle each is made with. Sizes are
/// chosen so that par never falls from one level to the next: the start's shuffle depends only on the
/// number of points, and some counts (17, 35, 37, 39, 40) would need fewer swaps than a smaller level.
/// </summary>
internal static class LevelPlan
{
    public static readonly int[] Sizes =
    [
        7, 7, 8, 8, 9, 9, 10, 10, 11, 11,
        12, 12, 13, 14, 14, 15, 16, 16, 18, 19,
        19, 20, 20, 21, 21, 22, 22, 23, 23, 24,
        24, 25, 25, 27, 26, 26, 28, 28, 29, 29,
        30, 30, 31, 31, 32, 32, 33, 33, 34, 34,
        36, 36, 38, 38, 38, 41, 41, 42, 42, 42,
    ];

    private static readonly LevelShape[] Cycle =
        [LevelShape.Web, LevelShape.Lattice, LevelShape.Grid, LevelShape.Rings, LevelShape.Wheel, LevelShape.Spiral];

    private const int AttemptsPerShape = 8000;

    /// <summary>
    /// Level <paramref name="number"/>: its turn in the cycle of shapes first, the next shapes when that one
    /// finds no drawing that keeps every line clear.
    /// </summary>
    public static (Level Level, LevelRecipe Recipe) Make(int number)
    {
        var points = Sizes[number - 1];
        var t = (number - 1f) / (Sizes.Length - 1);
        var density = 1.4f + (0.8f * t);
        var minCrossing = Math.Max(3, (int)MathF.Round(points * (0.45f + (0.25f * t))));
        for (var k = 0; k < Cycle.Length; k++)
        {
            var shape = Cycle[(number - 1 + k) % Cycle.Length];
            if (points < 10 && shape is LevelShape.Rings or LevelShape.Wheel)
            {
                continue;
            }

            var recipe = new LevelRecipe(shape, points, density, minCrossing);
            var level = LevelGenerator.Make(recipe, (ulong)number * 1000, AttemptsPerShape);
            if (level is not null)
            {
                return (level, recipe);
            }
        }

        throw new InvalidOperationException($"No drawing found for level {number}.");
    }
}
