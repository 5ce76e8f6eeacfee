/*
 * Loads scenes, templates and settings assets from JSON into live objects. Each public method
 * creates a SceneReader for one file and runs parsing and building inside its Guard. Scenes and
 * templates are read in two passes: BuildObject creates the object trees, then AssignFields fills
 * in field values, and the roots are stamped with their source path. Settings assets have no
 * object tree, so their fields are set directly through the reader's Values.
 */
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
    /// <summary>
    /// Joined to the scene name with a dot, so a scene "Menu" is looked up as Menu.scene.json.
    /// </summary>
    public const string SceneSuffix = "scene.json";

    /// <summary>Builds the named scene from the content folder as template objects, ready to be adopted.</summary>
    public static SceneObject[] BuildScene(string name)
    {
        var library = ContentLibrary.Current;
        var path = library.FindFile(name, SceneSuffix)
                   ?? throw new AssetFileException($"Scene '{name}' not found: no {name}.{SceneSuffix} under {library.Root}");
        byte[] data;
        try
        {
            // Reading happens outside Guard, so disk and permission errors are turned into
            // AssetFileException here, keeping the cause as inner exception.
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetFileException($"{path}: {ex.Message}", ex);
        }

        var reader = new SceneReader(path, library);
        // Parsing sits inside the lambda so that its failures, too, are raised within Guard. The
        // content library serves as the asset resolver.
        return reader.Guard(() => ReadScene(reader, path, AssetJson.Parse(data, path)));
    }

    /// <summary>
    /// Builds a scene from text already in memory; path is not opened, only used for messages and
    /// as the SourceFile of the roots.
    /// </summary>
    public static SceneObject[] ReadScene(string path, string text, IAssetResolver resolver)
    {
        var reader = new SceneReader(path, resolver);
        return reader.Guard(() => ReadScene(reader, path, AssetJson.Parse(text, path)));
    }

    private static SceneObject[] ReadScene(SceneReader reader, string path, JsonElement root)
    {
        // "file" is let through but not read here. An empty "objects" array is valid and gives an
        // empty scene.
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

        // Must wait until the loop has built each root: a field in the first object may refer to
        // an object listed after it, and an unknown id fails the load.
        reader.AssignFields();
        foreach (var r in result)
        {
            r.SourceFile = path;
        }

        return result.ToArray();
    }

    public static SceneObject ReadTemplate(AssetSource source)
    {
        var reader = new SceneReader(source.Path, source.Resolver);
        return reader.Guard(() => ReadTemplate(reader, source.Path, AssetJson.Parse(source)));
    }

    public static SceneObject ReadTemplate(string path, string text, IAssetResolver resolver)
    {
        var reader = new SceneReader(path, resolver);
        return reader.Guard(() => ReadTemplate(reader, path, AssetJson.Parse(text, path)));
    }

    private static SceneObject ReadTemplate(SceneReader reader, string path, JsonElement file)
    {
        reader.ExpectKeys(file, "file", "root");
        if (!file.TryGetProperty("root", out var rootEl) || rootEl.ValueKind != JsonValueKind.Object)
        {
            throw reader.Fail("a template file needs a \"root\" object");
        }

        // Same order as for a scene, but with a single root: build the whole tree, then assign
        // fields, so references can point anywhere within it.
        var root = reader.BuildObject(rootEl, null);
        reader.AssignFields();
        root.SourceFile = path;
        return root;
    }

    /// <summary>Reads a settings asset file: {"type":"ClassName","fields":{…}} with the class's editor-set fields.</summary>
    public static SettingsAsset ReadSettings(AssetSource source)
    {
        var reader = new SceneReader(source.Path, source.Resolver);
        return reader.Guard(() => ReadSettings(reader, source));
    }

    private static SettingsAsset ReadSettings(SceneReader reader, AssetSource source)
    {
        var root = AssetJson.Parse(source);
        reader.ExpectKeys(root, "type", "fields");
        var typeName = root.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()! : "";
        var type = SettingsAsset.ResolveType(typeName)
                   ?? throw reader.Fail($"unknown settings asset class \"{typeName}\"");
        // nonPublic allows a settings class whose parameterless constructor is private or
        // protected.
        var asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!;
        // "fields" is optional; without it the asset keeps the values its constructor set.
        if (root.TryGetProperty("fields", out var fields))
        {
            reader.Values.SetFields(asset, fields, $"fields of {type.Name}");
        }

        return asset;
    }
}
