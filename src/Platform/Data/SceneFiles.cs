using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// Reads scene and template files. A scene file holds {"objects":[…]}, a template file {"root":{…}}.
/// An object is {"name","id","tag","active","ui","node":{…},"components":[…],"children":[…]};
/// a component is {"type","id","enabled","fields":{…}}. In field values, {"ref":"id"} points at an
/// object or component of the same file and {"asset":"name"} at an asset.
/// </summary>
public static class SceneFiles
{
    public const string SceneSuffix = "scene.json";

    /// <summary>Builds the named scene from the content folder as template objects, ready to be adopted.</summary>
    public static SceneObject[] BuildScene(string name)
    {
        var library = ContentLibrary.Current;
        var path = library.FindFile(name, SceneSuffix)
                   ?? throw new AssetFileException($"Scene '{name}' not found: no {name}.{SceneSuffix} under {library.Root}");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetFileException($"{path}: {ex.Message}", ex);
        }

        return ReadScene(path, text, library);
    }

    public static SceneObject[] ReadScene(string path, string text, IAssetResolver resolver)
    {
        var reader = new Reader(path, resolver);
        return reader.Guard(() => ReadScene(reader, path, text));
    }

    private static SceneObject[] ReadScene(Reader reader, string path, string text)
    {
        using var doc = reader.Parse(text);
        var root = doc.RootElement;
        reader.ExpectKeys(root, "file", "objects");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw reader.Fail("a scene file needs an \"objects\" array");
        }

        var result = new List<SceneObject>();
        foreach (var o in objects.EnumerateArray())
        {
            result.Add(reader.BuildObject(o, null));
        }

        reader.AssignFields();
        foreach (var r in result)
        {
            r.SourceFile = path;
        }

        return result.ToArray();
    }

    public static SceneObject ReadTemplate(AssetSource source) => ReadTemplate(source.Path, source.ReadText(), source.Resolver);

    public static SceneObject ReadTemplate(string path, string text, IAssetResolver resolver)
    {
        var reader = new Reader(path, resolver);
        return reader.Guard(() => ReadTemplate(reader, path, text));
    }

    private static SceneObject ReadTemplate(Reader reader, string path, string text)
    {
        using var doc = reader.Parse(text);
        reader.ExpectKeys(doc.RootElement, "file", "root");
        if (!doc.RootElement.TryGetProperty("root", out var rootEl) || rootEl.ValueKind != JsonValueKind.Object)
        {
            throw reader.Fail("a template file needs a \"root\" object");
        }

        var root = reader.BuildObject(rootEl, null);
        reader.AssignFields();
        root.SourceFile = path;
        return root;
    }

    /// <summary>Reads a settings asset file: {"type":"ClassName","fields":{…}} with the class's editor-set fields.</summary>
    public static SettingsAsset ReadSettings(AssetSource source)
    {
        var reader = new Reader(source.Path, source.Resolver);
        return reader.Guard(() => ReadSettings(reader, source));
    }

    private static SettingsAsset ReadSettings(Reader reader, AssetSource source)
    {
        using var doc = reader.Parse(source.ReadText());
        var root = doc.RootElement;
        reader.ExpectKeys(root, "type", "fields");
        var typeName = root.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()! : "";
        var type = SettingsAsset.ResolveType(typeName)
                   ?? throw reader.Fail($"unknown settings asset class \"{typeName}\"");
        var asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!;
        if (root.TryGetProperty("fields", out var fields))
        {
            reader.AssignFieldsOf(asset, fields, $"fields of {type.Name}");
        }

        return asset;
    }

    private sealed class Reader(string path, IAssetResolver resolver)
    {
        private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
        private readonly List<(Component Component, JsonElement Fields)> pending = [];

        public JsonDocument Parse(string text)
        {
            try
            {
                return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException ex)
            {
                throw Fail($"not valid JSON ({ex.Message})");
            }
        }

        /// <summary>Where reading has got to, for messages about failures the checks below did not foresee.</summary>
        public string Context { get; private set; } = "top level";

        public AssetFileException Fail(string what) => new($"{path}: {what}");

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
                var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                throw new AssetFileException($"{path}: {Context}: {cause.Message}", cause);
            }
        }

        public void ExpectKeys(JsonElement obj, params string[] allowed)
        {
            if (obj.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"expected an object, found {obj.ValueKind}");
            }

            foreach (var p in obj.EnumerateObject())
            {
                if (Array.IndexOf(allowed, p.Name) < 0)
                {
                    throw Fail($"unknown key \"{p.Name}\"");
                }
            }
        }

        public SceneObject BuildObject(JsonElement el, SceneObject? parent)
        {
            ExpectKeys(el, "name", "id", "tag", "active", "ui", "node", "components", "children");
            Context = parent is null ? "the name of a root object" : $"the name of a child of object '{parent.Name}'";
            var name = el.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "New Object";
            Context = $"object '{name}'";
            var ui = el.TryGetProperty("ui", out var uiEl) && uiEl.ValueKind == JsonValueKind.True;
            var obj = new SceneObject(name, ui, template: true);
            if (parent is not null)
            {
                obj.Node.SetParentTemplate(parent.Node);
            }

            if (el.TryGetProperty("tag", out var tag))
            {
                var t = tag.GetString() ?? Tags.Untagged;
                if (!Tags.Contains(t))
                {
                    throw Fail($"object '{name}' has tag \"{t}\", which is not in the tag list");
                }

                obj.SetTagRaw(t);
            }

            if (el.TryGetProperty("active", out var active))
            {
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
                    ExpectKeys(c, "type", "id", "enabled", "fields");
                    var typeName = c.TryGetProperty("type", out var tn) ? tn.GetString() ?? "" : "";
                    Context = $"component \"{typeName}\" on object '{name}'";
                    var type = ComponentTypes.Resolve(typeName)
                               ?? throw Fail($"unknown component type \"{typeName}\" on object '{name}'");
                    var comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                    obj.AttachComponent(comp);
                    if (c.TryGetProperty("enabled", out var en))
                    {
                        comp.Enabled = en.ValueKind != JsonValueKind.False;
                    }

                    if (c.TryGetProperty("id", out var cid))
                    {
                        Register(cid.GetString(), comp, name);
                    }

                    if (c.TryGetProperty("fields", out var fields))
                    {
                        pending.Add((comp, fields));
                    }
                }
            }

            Context = $"children of object '{name}'";
            if (el.TryGetProperty("children", out var children))
            {
                foreach (var ch in children.EnumerateArray())
                {
                    BuildObject(ch, obj);
                }
            }

            return obj;
        }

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
            var rect = node as UIRect;
            foreach (var p in el.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "position":
                        node.LocalPosition = (Vector3)ReadValue(p.Value, typeof(Vector3), where)!;
                        break;
                    case "rotation":
                        node.LocalEulerAngles = (Vector3)ReadValue(p.Value, typeof(Vector3), where)!;
                        break;
                    case "scale":
                        node.LocalScale = (Vector3)ReadValue(p.Value, typeof(Vector3), where)!;
                        break;
                    default:
                        if (rect is null)
                        {
                            throw Fail($"\"{p.Name}\" on '{obj.Name}', which is not a UI object (add \"ui\": true)");
                        }

                        var v = (Vector2)ReadValue(p.Value, typeof(Vector2), where)!;
                        switch (p.Name)
                        {
                            case "anchorMin": rect.AnchorMin = v; break;
                            case "anchorMax": rect.AnchorMax = v; break;
                            case "pivot": rect.Pivot = v; break;
                            case "anchoredPosition": rect.AnchoredPosition = v; break;
                            default: rect.SizeDelta = v; break;
                        }

                        break;
                }
            }
        }

        public void AssignFields()
        {
            foreach (var (comp, fields) in pending)
            {
                var type = comp.GetType();
                Context = $"fields of {type.Name} on object '{comp.Owner.Name}'";
                var known = EditorFields.Of(type);
                ExpectObject(fields, $"fields of {type.Name} on '{comp.Owner.Name}'");
                foreach (var p in fields.EnumerateObject())
                {
                    if (!known.TryGetValue(p.Name, out var field))
                    {
                        throw Fail($"unknown field \"{p.Name}\" of {type.FullName} on object '{comp.Owner.Name}'");
                    }

                    field.SetValue(comp, ReadValue(p.Value, field.FieldType, $"field \"{p.Name}\" of {type.Name} on '{comp.Owner.Name}'"));
                }
            }

            pending.Clear();
        }

        public void AssignFieldsOf(object target, JsonElement fields, string where)
        {
            ExpectObject(fields, where);
            var known = EditorFields.Of(target.GetType());
            foreach (var p in fields.EnumerateObject())
            {
                if (!known.TryGetValue(p.Name, out var field))
                {
                    throw Fail($"{where}: unknown field \"{p.Name}\"");
                }

                field.SetValue(target, ReadValue(p.Value, field.FieldType, $"{where}.{p.Name}"));
            }
        }

        private void ExpectObject(JsonElement el, string where)
        {
            if (el.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"{where}: expected an object");
            }
        }

        private object? ReadValue(JsonElement el, Type t, string where)
        {
            if (el.ValueKind == JsonValueKind.Null)
            {
                return t.IsValueType ? Activator.CreateInstance(t) : null;
            }

            try
            {
                if (typeof(EngineObject).IsAssignableFrom(t))
                {
                    return ReadReference(el, t, where);
                }

                if (typeof(Node).IsAssignableFrom(t))
                {
                    var owner = (SceneObject)ReadReference(el, typeof(SceneObject), where)!;
                    return t.IsInstanceOfType(owner.Node) ? owner.Node : throw Fail($"{where}: '{owner.Name}' is not a UI object");
                }

                if (t == typeof(string))
                {
                    return el.ValueKind == JsonValueKind.String ? el.GetString() : throw Fail($"{where}: expected text");
                }

                if (t == typeof(bool))
                {
                    return el.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Fail($"{where}: expected true or false"),
                    };
                }

                if (t.IsEnum)
                {
                    if (el.ValueKind == JsonValueKind.String && Enum.TryParse(t, el.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(t, ev))
                    {
                        return ev;
                    }

                    if (el.ValueKind == JsonValueKind.Number)
                    {
                        return Enum.ToObject(t, el.GetInt64());
                    }

                    throw Fail($"{where}: \"{el}\" is not a {t.Name}");
                }

                if (t.IsPrimitive || t == typeof(decimal))
                {
                    if (el.ValueKind != JsonValueKind.Number)
                    {
                        throw Fail($"{where}: expected a number");
                    }

                    if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
                    {
                        return Convert.ChangeType(el.GetDouble(), t, CultureInfo.InvariantCulture);
                    }

                    return el.TryGetInt64(out var whole)
                        ? Convert.ChangeType(whole, t, CultureInfo.InvariantCulture)
                        : throw Fail($"{where}: expected a whole number");
                }

                if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
                {
                    var f = ReadFloats(el, t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4, where);
                    return t == typeof(Vector2) ? new Vector2(f[0], f[1]) : t == typeof(Vector3) ? new Vector3(f[0], f[1], f[2]) : new Vector4(f[0], f[1], f[2], f[3]);
                }

                if (t == typeof(Color))
                {
                    if (el.ValueKind == JsonValueKind.String)
                    {
                        return Color.TryParseHex(el.GetString()!, out var c) ? c : throw Fail($"{where}: \"{el.GetString()}\" is not a colour");
                    }

                    var f = ReadFloats(el, -1, where);
                    return f.Length is 3 or 4 ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f) : throw Fail($"{where}: a colour has 3 or 4 numbers");
                }

                if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    if (el.ValueKind != JsonValueKind.Array)
                    {
                        throw Fail($"{where}: expected a list");
                    }

                    var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(et))!;
                    var i = 0;
                    foreach (var item in el.EnumerateArray())
                    {
                        list.Add(ReadValue(item, et, $"{where}[{i++}]"));
                    }

                    if (!t.IsArray)
                    {
                        return list;
                    }

                    var arr = Array.CreateInstance(et, list.Count);
                    list.CopyTo(arr, 0);
                    return arr;
                }

                if (!EditorFields.IsSupported(t))
                {
                    throw Fail($"{where}: values of type {t.Name} cannot be set in a file");
                }

                ExpectObject(el, where);
                var instance = Activator.CreateInstance(t, nonPublic: true)!;
                var fields = EditorFields.Of(t);
                foreach (var p in el.EnumerateObject())
                {
                    if (!fields.TryGetValue(p.Name, out var fi))
                    {
                        throw Fail($"{where}: unknown field \"{p.Name}\" of {t.Name}");
                    }

                    fi.SetValue(instance, ReadValue(p.Value, fi.FieldType, $"{where}.{p.Name}"));
                }

                if (instance is EventBinding binding && binding.Validate() is { } problem)
                {
                    throw Fail($"{where}: {problem}");
                }

                return instance;
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or InvalidOperationException or InvalidCastException)
            {
                throw Fail($"{where}: {ex.Message}");
            }
        }

        private float[] ReadFloats(JsonElement el, int count, string where)
        {
            if (el.ValueKind == JsonValueKind.Array)
            {
                var values = el.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Fail($"{where}: expected numbers")).ToArray();
                if (count > 0 && values.Length != count)
                {
                    throw Fail($"{where}: expected {count} numbers");
                }

                return values;
            }

            if (el.ValueKind == JsonValueKind.Object && count > 0)
            {
                string[] keys = ["x", "y", "z", "w"];
                var values = new float[count];
                foreach (var p in el.EnumerateObject())
                {
                    var k = Array.IndexOf(keys, p.Name);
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
            if (el.TryGetProperty("ref", out var r))
            {
                var id = r.GetString() ?? "";
                if (!ids.TryGetValue(id, out var target))
                {
                    throw Fail($"{where}: reference \"{id}\" names nothing in this file");
                }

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
}
