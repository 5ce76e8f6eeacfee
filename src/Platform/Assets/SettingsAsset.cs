namespace Knotless.Platform;

/// <summary>
/// Settings authored as data: a file NAME.asset.json holding {"type":"ClassName","fields":{…}} becomes an
/// instance of that class with its editor-set fields filled in.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
    public const string Suffix = "asset.json";

    private static readonly ClassIndex Types = new(typeof(SettingsAsset));

    /// <summary>A settings class by full name, or by class name when that is unique among the loaded assemblies.</summary>
    public static Type? ResolveType(string name) => Types.Resolve(name);
}
