using System.Globalization;

namespace Game;

/// <summary>The level numbers a folder of level files holds; the game plays levels 1 to N in order, so a gap is a level it cannot reach.</summary>
public static class LevelNumbering
{
    /// <summary>The numbers of the files named N.json in <paramref name="folder"/>, in order; none when it cannot be read.</summary>
    public static SortedSet<int> Numbers(string folder)
    {
        var numbers = new SortedSet<int>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
            {
                if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
                {
                    numbers.Add(n);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return numbers;
    }

    /// <summary>Where the number of levels the game offers is set.</summary>
    public const string LevelCountSetting = "\"maxLevel\" in assets/scenes/PreloadScene.scene.json";

    /// <summary>
    /// What the designer should know about the folder's numbering after saving level <paramref name="saved"/>
    /// (a file that was not there before when <paramref name="added"/>), as sentences with a leading space, or "".
    /// </summary>
    public static string Advice(string folder, int saved, bool added)
    {
        var numbers = Numbers(folder);
        if (numbers.Count == 0)
        {
            return "";
        }

        var last = numbers.Max;
        var missing = Enumerable.Range(1, last).Where(n => !numbers.Contains(n)).ToList();
        if (missing.Count == 0)
        {
            return added
                ? $" Levels 1 to {last} are there: set {LevelCountSetting} to {last} to offer the new one."
                : $" The folder holds levels 1 to {last}.";
        }

        var shown = string.Join(", ", missing.Take(5)) + (missing.Count > 5 ? ", …" : "");
        var gap = missing.Count == 1 ? $"Level {shown} is missing" : $"Levels {shown} are missing";
        return $" {gap}: the game plays levels 1 to {last} in order and cannot reach level {saved} past a gap.";
    }
}
