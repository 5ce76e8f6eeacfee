/*
 * Turns parsed JSON values into typed .NET values and stores them in the editor fields of an
 * object by reflection. SetFields matches property names to fields and calls Read, which picks a
 * reader by the field type's FieldShape. Lists call Read again for their elements and records call
 * SetFields again, so nesting follows the JSON. The where text grows at each level and places a
 * failure in the file. References are looked up in ids as they are read, so the objects they name
 * must be registered before fields are set.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// Reads editor field values of one file: numbers, text, enums, vectors, colours, lists, plain records,
/// references into the file ({"ref": id}) and assets ({"asset": name}).
/// </summary>
internal sealed class FieldValueReader(string path, IAssetResolver resolver, IReadOnlyDictionary<string, EngineObject> ids)
{
    /// <summary>
    /// A key's index is its slot in the vector, so the order matters: "z" is 2, which is in range
    /// for three or four numbers but not for two.
    /// </summary>
    private static readonly string[] VectorKeys = ["x", "y", "z", "w"];

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) inside
    /// switch arms and conditional expressions.
    /// </summary>
    public AssetFileException Fail(string what) => AssetJson.Fail(path, null, what);

    /// <summary>Each property of <paramref name="fields"/> names an editor field of the target's class and is read into it.</summary>
    public void SetFields(object target, JsonElement fields, string where)
    {
        // Fields the JSON does not mention keep the values the constructor gave them; a name given
        // twice is set twice, and the last one stands.
        ExpectObject(fields, where);
        var known = EditorFields.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            if (!known.TryGetValue(p.Name, out var field))
            {
                throw Fail($"{where}: unknown field \"{p.Name}\" of {target.GetType().FullName}");
            }

            field.SetValue(target, Read(p.Value, field.FieldType, $"{where}.{p.Name}"));
        }
    }

    public object? Read(JsonElement el, Type t, string where)
    {
        // Null is handled before the type's shape is looked at, so it clears a reference, text or
        // list and gives a value type its default, such as 0 for an int.
        if (el.ValueKind == JsonValueKind.Null)
        {
            return t.IsValueType ? Activator.CreateInstance(t) : null;
        }

        try
        {
            return FieldShapes.Of(t) switch
            {
                FieldShape.Reference => ReadReference(el, t, where),
                FieldShape.NodeReference => ReadNode(el, t, where),
                FieldShape.Text => el.ValueKind == JsonValueKind.String ? el.GetString() : throw Fail($"{where}: expected text"),
                FieldShape.Truth => el.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Fail($"{where}: expected true or false"),
                },
                FieldShape.Enum => ReadEnum(el, t, where),
                FieldShape.Number => ReadNumber(el, t, where),
                FieldShape.Vector => ReadVector(el, t, where),
                FieldShape.Color => ReadColor(el, where),
                FieldShape.List => ReadList(el, t, where),
                _ => ReadRecord(el, t, where),
            };
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidOperationException or InvalidCastException)
        {
            // The JSON getters and Convert throw these for a wrong kind of value or one out of
            // range, such as 300 for a byte; rethrowing through Fail adds the file and the field's
            // place.
            throw Fail($"{where}: {ex.Message}");
        }
    }

    private void ExpectObject(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw Fail($"{where}: expected an object");
        }
    }

    private Node ReadNode(JsonElement el, Type t, string where)
    {
        // Nodes have no ids of their own here, so the owning object is read first; the id of a
        // component also works, through its owner. ReadReference returns an object or throws,
        // hence no null check.
        var owner = (SceneObject)ReadReference(el, typeof(SceneObject), where)!;
        return t.IsInstanceOfType(owner.Node) ? owner.Node : throw Fail($"{where}: '{owner.Name}' is not a UI object");
    }

    private object ReadEnum(JsonElement el, Type t, string where)
    {
        // TryParse also accepts digits and comma-separated names, so IsDefined is needed to refuse
        // text that yields an undeclared value.
        if (el.ValueKind == JsonValueKind.String && Enum.TryParse(t, el.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(t, ev))
        {
            return ev;
        }

        if (el.ValueKind == JsonValueKind.Number)
        {
            // Numbers are not checked against the declared members, so combined flags can be
            // written this way: 3 for members 1 and 2.
            return Enum.ToObject(t, el.GetInt64());
        }

        throw Fail($"{where}: \"{el}\" is not a {t.Name}");
    }

    private object ReadNumber(JsonElement el, Type t, string where)
    {
        if (el.ValueKind != JsonValueKind.Number)
        {
            throw Fail($"{where}: expected a number");
        }

        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            return Convert.ChangeType(el.GetDouble(), t, CultureInfo.InvariantCulture);
        }

        // A fraction such as 1.5 fails here with its own message, while a whole number too large
        // for the field type overflows in ChangeType and is reported by Read.
        return el.TryGetInt64(out var whole)
            ? Convert.ChangeType(whole, t, CultureInfo.InvariantCulture)
            : throw Fail($"{where}: expected a whole number");
    }

    private object ReadVector(JsonElement el, Type t, string where)
    {
        var f = ReadFloats(el, t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4, where);
        return t == typeof(Vector2) ? new Vector2(f[0], f[1]) : t == typeof(Vector3) ? new Vector3(f[0], f[1], f[2]) : new Vector4(f[0], f[1], f[2], f[3]);
    }

    private Color ReadColor(JsonElement el, string where)
    {
        if (el.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(el.GetString()!, out var c) ? c : throw Fail($"{where}: \"{el.GetString()}\" is not a colour");
        }

        // A count of -1 turns off the length check and the keyed object form, leaving the 3 or 4
        // test to the next line; with three numbers the fourth becomes 1.
        var f = ReadFloats(el, -1, where);
        return f.Length is 3 or 4 ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f) : throw Fail($"{where}: a colour has 3 or 4 numbers");
    }

    private object ReadList(JsonElement el, Type t, string where)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            throw Fail($"{where}: expected a list");
        }

        var et = FieldShapes.ElementOf(t);
        // Elements are gathered in a list of the exact element type even for an array field, then
        // copied once into an array of that length.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(et))!;
        var i = 0;
        foreach (var item in el.EnumerateArray())
        {
            list.Add(Read(item, et, $"{where}[{i++}]"));
        }

        if (!t.IsArray)
        {
            return list;
        }

        var arr = Array.CreateInstance(et, list.Count);
        list.CopyTo(arr, 0);
        return arr;
    }

    private object ReadRecord(JsonElement el, Type t, string where)
    {
        // FieldShapes.Of answers Record for whatever matches no other shape, so types such as
        // dictionaries and interfaces also arrive here and must be refused before an instance is
        // created.
        if (!EditorFields.IsSupported(t))
        {
            throw Fail($"{where}: values of type {t.Name} cannot be set in a file");
        }

        ExpectObject(el, where);
        // A struct is boxed here and SetFields writes into that same box, so its values are kept.
        // Keep the variable typed as object, since unboxing would make a copy.
        var instance = Activator.CreateInstance(t, nonPublic: true)!;
        SetFields(instance, el, where);
        // Validation has to follow SetFields, as it needs the target, method and argument
        // together; a listener that cannot be called then fails the load instead of a later click.
        if (instance is EventBinding binding && binding.Validate() is { } problem)
        {
            throw Fail($"{where}: {problem}");
        }

        return instance;
    }

    /// <summary>
    /// A positive count demands exactly that many numbers in an array, or allows an object with
    /// named components; otherwise only an array is taken, of any length.
    /// </summary>
    private float[] ReadFloats(JsonElement el, int count, string where)
    {
        if (el.ValueKind == JsonValueKind.Array)
        {
            var values = new float[el.GetArrayLength()];
            var i = 0;
            foreach (var e in el.EnumerateArray())
            {
                values[i++] = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Fail($"{where}: expected numbers");
            }

            if (count > 0 && values.Length != count)
            {
                throw Fail($"{where}: expected {count} numbers");
            }

            return values;
        }

        if (el.ValueKind == JsonValueKind.Object && count > 0)
        {
            // Components left out stay 0, so {"y": 2} read for a Vector3 gives (0, 2, 0).
            var values = new float[count];
            foreach (var p in el.EnumerateObject())
            {
                var k = Array.IndexOf(VectorKeys, p.Name);
                if (k < 0 || k >= count)
                {
                    throw Fail($"{where}: unknown key \"{p.Name}\"");
                }

                values[k] = p.Value.GetSingle();
            }

            return values;
        }

        throw Fail($"{where}: expected a list of numbers");
    }

    private EngineObject? ReadReference(JsonElement el, Type t, string where)
    {
        ExpectObject(el, where);
        // "ref" is tried first, so "asset" is ignored when both are present.
        if (el.TryGetProperty("ref", out var r))
        {
            var id = r.GetString() ?? "";
            if (!ids.TryGetValue(id, out var target))
            {
                throw Fail($"{where}: reference \"{id}\" names nothing in this file");
            }

            // The id may name the object while the field wants one of its components, or a
            // component while the field wants the object. A component is not exchanged for a
            // sibling of another type; that yields null and fails below.
            var narrowed = target switch
            {
                _ when t.IsInstanceOfType(target) => target,
                SceneObject so when typeof(Component).IsAssignableFrom(t) => so.GetComponent(t),
                Component c when t == typeof(SceneObject) => c.Owner,
                _ => null,
            };
            return narrowed ?? throw Fail($"{where}: reference \"{id}\" is not a {t.Name}");
        }

        if (el.TryGetProperty("asset", out var a))
        {
            var name = a.GetString() ?? "";
            return resolver.Find(name, t) ?? throw Fail($"{where}: asset \"{name}\" ({t.Name}) not found");
        }

        throw Fail($"{where}: expected {{\"ref\": id}} or {{\"asset\": name}}");
    }
}
