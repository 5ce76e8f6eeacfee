/*
 * Negates IsNone as an extension, so it can be called on null.
 */
using System.Diagnostics.CodeAnalysis;

namespace Knotless.Platform;

public static class EngineObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => !EngineObject.IsNone(obj);
}
