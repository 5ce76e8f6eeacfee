/*
 * Turns the JSON of a scene or template into SceneObject trees in two passes. BuildObject recurses
 * through an object and its children, attaching components, filling the id table and queueing each
 * component's "fields" element. AssignFields then works through that queue, so call it after the
 * last BuildObject. The id table is shared with Values, and Context moves along with the work so
 * that Guard can say where an unexpected exception arose.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// Builds the objects of one scene or template file as template objects. Field values are set once every
/// object and component of the file exists, so references may point forward.
/// </summary>
internal sealed class SceneReader
{
    private readonly string path;
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so the document must stay undisposed until
    /// AssignFields has run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields)> pending = [];

    public SceneReader(string path, IAssetResolver resolver)
    {
        this.path = path;
        // The table is still empty here; Register fills it while objects are built, before
        // AssignFields reads any field values.
        Values = new FieldValueReader(path, resolver, ids);
    }

    public FieldValueReader Values { get; }

    /// <summary>Where reading has got to, for messages about failures the checks below did not foresee.</summary>
    public string Context { get; private set; } = "top level";

    public AssetFileException Fail(string what) => AssetJson.Fail(path, null, what);

    /// <summary>Any failure while reading (a value of the wrong kind, a constructor that throws) becomes one error naming the file and the item.</summary>
    public T Guard<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (AssetFileException)
        {
            throw;
        }
        catch (Exception ex)
        {
            // Activator.CreateInstance wraps an exception thrown by a component's constructor, so
            // the inner one is reported as the real cause.
            var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
            throw new AssetFileException($"{path}: {Context}: {cause.Message}", cause);
        }
    }

    public void ExpectKeys(JsonElement obj, params string[] allowed) => AssetJson.ExpectKeys(obj, path, null, allowed);

    public SceneObject BuildObject(JsonElement el, SceneObject? parent)
    {
        ExpectKeys(el, "name", "id", "tag", "active", "ui", "node", "components", "children");
        // Set before the name is read, because GetString throws when the name is not a string;
        // only the parent can identify the object at that point.
        Context = parent is null ? "the name of a root object" : $"the name of a child of object '{parent.Name}'";
        // A missing name gives "New Object", while an explicit null gives an empty name.
        var name = el.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "New Object";
        Context = $"object '{name}'";
        // Only the literal true counts; the string "true" leaves this an ordinary object.
        var ui = el.TryGetProperty("ui", out var uiEl) && uiEl.ValueKind == JsonValueKind.True;
        var obj = new SceneObject(name, ui, template: true);
        if (parent is not null)
        {
            obj.Node.SetParentTemplate(parent.Node);
        }

        if (el.TryGetProperty("tag", out var tag))
        {
            // An explicit null means Untagged, which still has to pass the tag list check.
            var t = tag.GetString() ?? Tags.Untagged;
            if (!Tags.Contains(t))
            {
                throw Fail($"object '{name}' has tag \"{t}\", which is not in the tag list");
            }

            obj.SetTagRaw(t);
        }

        if (el.TryGetProperty("active", out var active))
        {
            // Only the literal false deactivates; null or 0 leaves the object active.
            obj.SetActiveSelfRaw(active.ValueKind != JsonValueKind.False);
        }

        if (el.TryGetProperty("id", out var id))
        {
            Register(id.GetString(), obj, name);
        }

        if (el.TryGetProperty("node", out var node))
        {
            ReadNode(node, obj);
        }

        if (el.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                AddComponent(c, obj);
            }
        }

        // Replaces the context left behind by the last component, so a bad "children" value is not
        // blamed on it.
        Context = $"children of object '{name}'";
        if (el.TryGetProperty("children", out var children))
        {
            foreach (var ch in children.EnumerateArray())
            {
                // The result can be dropped because the child has already linked itself to obj
                // through SetParentTemplate.
                BuildObject(ch, obj);
            }
        }

        return obj;
    }

    /// <summary>Sets the field values of every component built so far.</summary>
    public void AssignFields()
    {
        foreach (var (comp, fields) in pending)
        {
            var type = comp.GetType();
            Context = $"fields of {type.Name} on object '{comp.Owner.Name}'";
            Values.SetFields(comp, fields, $"{type.Name} on '{comp.Owner.Name}'");
        }

        // A later call then handles only components built since this one.
        pending.Clear();
    }

    private void AddComponent(JsonElement c, SceneObject obj)
    {
        ExpectKeys(c, "type", "id", "enabled", "fields");
        var typeName = c.TryGetProperty("type", out var tn) ? tn.GetString() ?? "" : "";
        Context = $"component \"{typeName}\" on object '{obj.Name}'";
        var type = ComponentTypes.Resolve(typeName)
                   ?? throw Fail($"unknown component type \"{typeName}\" on object '{obj.Name}'");
        // nonPublic lets a component keep its parameterless constructor private or internal.
        var comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        obj.AttachComponent(comp);
        if (c.TryGetProperty("enabled", out var en))
        {
            comp.Enabled = en.ValueKind != JsonValueKind.False;
        }

        if (c.TryGetProperty("id", out var cid))
        {
            Register(cid.GetString(), comp, obj.Name);
        }

        if (c.TryGetProperty("fields", out var fields))
        {
            // Only queued here, since the values may refer to ids that are not registered yet. A
            // component without "fields" keeps the values its constructor gave it.
            pending.Add((comp, fields));
        }
    }

    /// <summary>
    /// Objects and components share one id space, compared by exact case: an object "a" and a
    /// component "a" clash, while "a" and "A" do not. An id that is present but null or empty is an
    /// error; leaving the key out is not.
    /// </summary>
    private void Register(string? id, EngineObject target, string objectName)
    {
        if (string.IsNullOrEmpty(id))
        {
            throw Fail($"empty id on object '{objectName}'");
        }

        if (!ids.TryAdd(id, target))
        {
            throw Fail($"id \"{id}\" is used twice");
        }
    }

    private void ReadNode(JsonElement el, SceneObject obj)
    {
        var where = $"node of '{obj.Name}'";
        ExpectKeys(el, "position", "rotation", "scale", "anchorMin", "anchorMax", "pivot", "anchoredPosition", "size");
        var node = obj.Node;
        // Null for an object built without "ui": true, which makes the UI-only keys below fail.
        var rect = node as UIRect;
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "position":
                    node.LocalPosition = (Vector3)Values.Read(p.Value, typeof(Vector3), where)!;
                    break;
                case "rotation":
                    node.LocalEulerAngles = (Vector3)Values.Read(p.Value, typeof(Vector3), where)!;
                    break;
                case "scale":
                    node.LocalScale = (Vector3)Values.Read(p.Value, typeof(Vector3), where)!;
                    break;
                // ExpectKeys has already refused unknown keys, so what arrives here is one of the
                // five UI keys, each a Vector2.
                default:
                    if (rect is null)
                    {
                        throw Fail($"\"{p.Name}\" on '{obj.Name}', which is not a UI object (add \"ui\": true)");
                    }

                    var v = (Vector2)Values.Read(p.Value, typeof(Vector2), where)!;
                    switch (p.Name)
                    {
                        case "anchorMin": rect.AnchorMin = v; break;
                        case "anchorMax": rect.AnchorMax = v; break;
                        case "pivot": rect.Pivot = v; break;
                        case "anchoredPosition": rect.AnchoredPosition = v; break;
                        // Only "size" is left at this point; a key newly allowed above needs its
                        // own case, or it would overwrite SizeDelta.
                        default: rect.SizeDelta = v; break;
                    }

                    break;
            }
        }
    }
}
