namespace Knotless.Platform;

/// <summary>The checkout of the game a program was built in, when it runs from one: a designer's machine, tests, tools.</summary>
public static class SourceCheckout
{
    public const string SolutionFile = "Knotless.slnx";

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file; null outside a checkout.</summary>
    public static string? RootAbove(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
