namespace Knotless.Platform;

/// <summary>Finds component classes by the names scene files use: the full name, or the class name when it is unique.</summary>
public static class ComponentTypes
{
    private static readonly ClassIndex Index = new(typeof(Component));

    public static Type? Resolve(string name) => Index.Resolve(name);

    /// <summary>Finds the component classes of the loaded assemblies now rather than at the first lookup.</summary>
    public static void Prepare() => Index.Prepare();

    /// <summary>Forgets the scan so newly loaded assemblies are seen.</summary>
    public static void Refresh() => Index.Refresh();
}
