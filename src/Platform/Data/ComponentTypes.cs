namespace Knotless.Platform;

/// <summary>Finds component classes by the names scene files use: the full name, or the class name when it is unique.</summary>
public static class ComponentTypes
{
    private static readonly ClassIndex Index = new(typeof(Component));

    public static Type? Resolve(string name) => Index.Resolve(name);

    /// <summary>
    /// Finds the component classes of the loaded assemblies, and their editor-set fields, now rather than at
    /// the first lookup (start-up does it on a worker thread while the window opens).
    /// </summary>
    public static void Prepare()
    {
        foreach (var t in Index.Classes)
        {
            EditorFields.Of(t);
        }
    }

    /// <summary>Forgets the scan so newly loaded assemblies are seen.</summary>
    public static void Refresh() => Index.Refresh();
}
