using System.Reflection;

namespace Knotless.Platform;

/// <summary>Finds component classes by the names scene files use: the full name, or the class name when it is unique.</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, Type?>? byName;
    private static bool loadedReferences;

    public static Type? Resolve(string name)
    {
        lock (Gate)
        {
            byName ??= Scan();
            if (byName.TryGetValue(name, out var t))
            {
                return t;
            }

            if (!loadedReferences)
            {
                loadedReferences = true;
                LoadReferencedAssemblies();
                byName = Scan();
                return byName.GetValueOrDefault(name);
            }

            return null;
        }
    }

    /// <summary>Forgets the scan so newly loaded assemblies are seen.</summary>
    public static void Refresh()
    {
        lock (Gate)
        {
            byName = null;
        }
    }

    private static Dictionary<string, Type?> Scan()
    {
        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
            {
                continue;
            }

            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition)
                {
                    continue;
                }

                map[t.FullName!] = t;

                // A short name shared by two classes must be written in full.
                map[t.Name] = map.TryGetValue(t.Name, out var existing) && existing != t && existing?.FullName != t.Name ? null : t;
            }
        }

        return map;
    }

    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name) || reference.Name.StartsWith("System", StringComparison.Ordinal) ||
                    reference.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (Exception)
                {
                    // An optional reference that is not shipped cannot hold our components.
                }
            }
        }
    }
}
