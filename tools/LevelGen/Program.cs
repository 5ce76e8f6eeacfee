using System.Globalization;
using Game;
using Knotless.LevelGen;

// Run with: dotnet run -c Release --project tools/LevelGen -- [output folder, default assets/levels]
// Rewrites every shipped level; the same program always writes the same files (a minute or two).
var output = args.Length > 0 ? args[0] : Path.Combine("assets", "levels");
Directory.CreateDirectory(output);
var made = new (Level Level, LevelRecipe Recipe)[LevelPlan.Sizes.Length];
Parallel.For(0, made.Length, i => made[i] = LevelPlan.Make(i + 1));
for (var i = 0; i < made.Length; i++)
{
    var (level, recipe) = made[i];
    var layout = LevelLayout.From(level, CultureInfo.InvariantCulture);
    var start = layout.ShuffledPositions(LevelGenerator.StartSeed);
    var par = StartPermutation.Par(StartPermutation.Of(layout.Endpoints.Count, LevelGenerator.StartSeed));
    var path = Path.Combine(output, (i + 1).ToString(CultureInfo.InvariantCulture) + ".json");
    File.WriteAllText(path, level.ToJson());
    Console.WriteLine($"{path}: {recipe.Shape}, {layout.Endpoints.Count} points, {layout.Segments.Count} lines, " +
                      $"{layout.CountCrossingLines(start)} crossing at the start, par {par}");
}
