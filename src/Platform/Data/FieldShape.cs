using System.Numerics;

namespace Knotless.Platform;

/// <summary>What kind of value an editor field holds, as the file reader and the cloner both see it.</summary>
internal enum FieldShape
{
    /// <summary>An engine object: a reference into the file or an asset.</summary>
    Reference,

    /// <summary>A node, referred to through its object.</summary>
    NodeReference,
    Text,
    Truth,
    Enum,
    Number,
    Vector,
    Color,

    /// <summary>An array or a <see cref="List{T}"/>.</summary>
    List,

    /// <summary>A plain record or struct of editor fields.</summary>
    Record,
}

internal static class FieldShapes
{
    public static FieldShape Of(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            return FieldShape.Reference;
        }

        if (typeof(Node).IsAssignableFrom(t))
        {
            return FieldShape.NodeReference;
        }

        if (t == typeof(string))
        {
            return FieldShape.Text;
        }

        if (t == typeof(bool))
        {
            return FieldShape.Truth;
        }

        if (t.IsEnum)
        {
            return FieldShape.Enum;
        }

        if (t.IsPrimitive || t == typeof(decimal))
        {
            return FieldShape.Number;
        }

        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
        {
            return FieldShape.Vector;
        }

        if (t == typeof(Color))
        {
            return FieldShape.Color;
        }

        return t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ? FieldShape.List : FieldShape.Record;
    }

    /// <summary>The element type of a <see cref="FieldShape.List"/> type.</summary>
    public static Type ElementOf(Type list) => list.IsArray ? list.GetElementType()! : list.GetGenericArguments()[0];
}
