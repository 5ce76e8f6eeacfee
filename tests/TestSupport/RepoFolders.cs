namespace Knotless.Platform.Testing;

/// <summary>The checkout the running test or tool was built in, found by walking up from its binaries to the solution.</summary>
public static class RepoFolders
{
    private const string SolutionFile = "Knotless.slnx";

    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException(SolutionFile + " not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Assets => Path.Combine(Root, "assets");
}
