using System.Reflection;

namespace Knotless.Platform;

/// <summary>
/// Settings authored as data: a file NAME.asset.json holding {"type":"ClassName","fields":{…}} becomes an
/// instance of that class with its editor-set fields filled in.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
    public const string Suffix = "asset.json";

    private static readonly Dictionary<string, Type?> Types = new(StringComparer.Ordinal);

    /// <summary>A settings class by full name, or by class name when that is unique among the loaded assemblies.</summary>
    public static Type? ResolveType(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        lock (Types)
        {
            if (Types.TryGetValue(name, out var known))
            {
                return known;
            }

            Type? found = null;
            var ambiguous = false;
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
                    if (t.IsAbstract || !typeof(SettingsAsset).IsAssignableFrom(t) || (t.FullName != name && t.Name != name))
                    {
                        continue;
                    }

                    if (t.FullName == name)
                    {
                        Types[name] = t;
                        return t;
                    }

                    ambiguous |= found is not null && found != t;
                    found = t;
                }
            }

            var result = ambiguous ? null : found;
            if (result is not null)
            {
                Types[name] = result;
            }

            return result;
        }
    }
}
