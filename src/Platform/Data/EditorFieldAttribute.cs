namespace Knotless.Platform;

/// <summary>Marks a non-public field as set in scene and template files (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute
{
}
