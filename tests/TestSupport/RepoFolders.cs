namespace Knotless.Platform.Testing;

/// <summary>The checkout the running test or tool was built in, found by walking up from its binaries to the solution.</summary>
public static class RepoFolders
{
    public static string Root => SourceCheckout.RootAbove(AppContext.BaseDirectory) ??
        throw new InvalidOperationException(SourceCheckout.SolutionFile + " not found above " + AppContext.BaseDirectory);

    public static string Assets => Path.Combine(Root, "assets");
}
