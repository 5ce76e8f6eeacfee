using System.Reflection;

namespace Knotless.Platform;

/// <summary>
/// The concrete classes derived from one base class in the loaded assemblies (and, on a miss, in the
/// assemblies they reference), by full name or by class name when that is unique.
/// </summary>
internal sealed class ClassIndex(Type baseType)
{
    private static readonly object LoadGate = new();
    private static bool loadedReferences;

    private readonly object gate = new();
    private Dictionary<string, Type?>? byName;

    public Type? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        lock (gate)
        {
            byName ??= Scan();
            if (byName.TryGetValue(name, out var t))
            {
                return t;
            }

            if (LoadReferencedAssembliesOnce())
            {
                byName = Scan();
                return byName.GetValueOrDefault(name);
            }

            return null;
        }
    }

    /// <summary>The classes found by the last scan (scanning first when none was made).</summary>
    public IReadOnlyCollection<Type> Classes
    {
        get
        {
            lock (gate)
            {
                byName ??= Scan();
                var classes = new HashSet<Type>();
                foreach (var type in byName.Values)
                {
                    if (type is not null)
                    {
                        classes.Add(type);
                    }
                }

                return classes;
            }
        }
    }

    public void Refresh()
    {
        lock (gate)
        {
            byName = null;
        }
    }

    private Dictionary<string, Type?> Scan()
    {
        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var asm in MayDerive(AppDomain.CurrentDomain.GetAssemblies()))
        {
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
                if (t.IsAbstract || t.IsGenericTypeDefinition || !baseType.IsAssignableFrom(t))
                {
                    continue;
                }

                map[t.FullName!] = t;

                // A class name shared by two classes must be written in full.
                shortNames[t.Name] = shortNames.TryGetValue(t.Name, out var other) && other != t ? null : t;
            }
        }

        foreach (var (name, type) in shortNames)
        {
            map.TryAdd(name, type);
        }

        return map;
    }

    /// <summary>
    /// The assemblies that can hold a class derived from the base class: its own and those referencing one of
    /// these. Listing the types of the runtime's own libraries was most of a scan's cost.
    /// </summary>
    private List<Assembly> MayDerive(Assembly[] loaded)
    {
        var found = new List<Assembly>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var rest = new List<Assembly>(loaded.Length);
        foreach (var asm in loaded)
        {
            if (asm.IsDynamic)
            {
                continue;
            }

            if (asm == baseType.Assembly)
            {
                found.Add(asm);
                names.Add(asm.GetName().Name ?? "");
            }
            else
            {
                rest.Add(asm);
            }
        }

        // A class's assembly names the assembly of its direct base, which is found before it or in a later round.
        for (var grew = true; grew;)
        {
            grew = false;
            for (var i = rest.Count - 1; i >= 0; i--)
            {
                if (Array.Exists(rest[i].GetReferencedAssemblies(), r => r.Name is not null && names.Contains(r.Name)))
                {
                    found.Add(rest[i]);
                    names.Add(rest[i].GetName().Name ?? "");
                    rest.RemoveAt(i);
                    grew = true;
                }
            }
        }

        // Scanned in load order, as before, so that the full-name map is filled in the same order.
        found.Sort((a, b) => Array.IndexOf(loaded, a).CompareTo(Array.IndexOf(loaded, b)));
        return found;
    }

    /// <summary>True the first time: then the referenced assemblies have just been loaded and a new scan may find more.</summary>
    private static bool LoadReferencedAssembliesOnce()
    {
        lock (LoadGate)
        {
            if (loadedReferences)
            {
                return false;
            }

            loadedReferences = true;
        }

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
                    // An optional reference that is not shipped cannot hold our classes.
                }
            }
        }

        return true;
    }
}
