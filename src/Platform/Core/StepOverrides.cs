/*
 * Looks up a class's EveryFrame method by reflection and remembers the answer per type, with
 * lookup and store under one lock.
 */
using System.Reflection;

namespace Knotless.Platform;

/// <summary>Which component classes override the frame step, so only those are stepped.</summary>
internal static class StepOverrides
{
    private static readonly Dictionary<Type, bool> Cache = [];

    public static bool Has(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var has))
            {
                var m = type.GetMethod("EveryFrame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                // An override inherited from a class between this type and Component counts too.
                has = m is not null && m.DeclaringType != typeof(Component);
                Cache[type] = has;
            }

            return has;
        }
    }
}
