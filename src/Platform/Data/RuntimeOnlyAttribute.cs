namespace Knotless.Platform;

/// <summary>Keeps a public field out of scene files and clones: it is run-time state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute
{
}
