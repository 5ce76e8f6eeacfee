namespace TOOLS;

/// <summary>Loads settings assets shipped among the built-in resources under their class's name.</summary>
public static class CustomAssetUtility
{
    /// <summary>The settings asset named after class T (without namespace), or none. A missing one is not logged; a damaged one is.</summary>
    public static T? CreateScriptableAsset<T>()
        where T : SettingsAsset => Resources.Load<T>(typeof(T).Name);
}
