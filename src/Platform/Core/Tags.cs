namespace Knotless.Platform;

/// <summary>The project's tag list; a scene object may only carry a tag listed here.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";

    private static readonly string[] Defaults = [Untagged, "MainCamera", "_ManagerGroup", "_UICanvas"];
    private static readonly HashSet<string> all = new(Defaults, StringComparer.Ordinal);

    public static IReadOnlyCollection<string> All => all;

    public static bool Contains(string tag) => all.Contains(tag);

    public static void Add(string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        all.Add(tag);
    }

    internal static void Reset()
    {
        all.Clear();
        all.UnionWith(Defaults);
    }
}
