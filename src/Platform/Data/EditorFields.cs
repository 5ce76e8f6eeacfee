using System.Collections;
using System.Reflection;

namespace Knotless.Platform;

/// <summary>The editor-set fields of a class: public instance fields plus those marked <see cref="EditorFieldAttribute"/>.</summary>
public static class EditorFields
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = [];

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found))
            {
                return found;
            }

            var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                chain.Push(t);
            }

            // Base class fields first, so file order follows the class hierarchy.
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(RuntimeOnlyAttribute)) || f.Name.Contains('<'))
                    {
                        continue;
                    }

                    if ((f.IsPublic || f.IsDefined(typeof(EditorFieldAttribute))) && IsSupported(f.FieldType))
                    {
                        fields[f.Name] = f;
                    }
                }
            }

            Cache[type] = fields;
            return fields;
        }
    }

    /// <summary>Types a scene file can hold: numbers, text, enums, vectors, colours, engine objects, nodes, lists and plain records of these.</summary>
    public static bool IsSupported(Type t)
    {
        if (t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(decimal))
        {
            return true;
        }

        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t == typeof(object) || t.IsInterface || t.IsAbstract && !typeof(EngineObject).IsAssignableFrom(t))
        {
            return false;
        }

        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Node).IsAssignableFrom(t))
        {
            return true;
        }

        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsSupported(t.GetGenericArguments()[0]);
        }

        if (typeof(IEnumerable).IsAssignableFrom(t))
        {
            return false;
        }

        // Plain records and structs (vectors, colours, bindings) made of supported fields.
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
