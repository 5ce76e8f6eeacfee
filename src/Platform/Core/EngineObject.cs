using System.Diagnostics.CodeAnalysis;

namespace Knotless.Platform;

/// <summary>
/// Anything the engine owns: scene objects, components and assets. A destroyed object stays
/// reachable through old references, so callers must test with <see cref="IsNone"/> rather than null.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for null and for an object that has been destroyed.</summary>
    public static bool IsNone([NotNullWhen(false)] EngineObject? obj) => obj is null || obj.IsDestroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
