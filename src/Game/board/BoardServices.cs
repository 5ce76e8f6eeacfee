namespace Game;

/// <summary>Stand-in for the asset and form managers until they are on main.</summary>
internal static class BoardServices
{
    public static TextAsset? LoadLevelText(string name) =>
        ContentLibrary.Current.LoadAtPath("levels/" + name, typeof(TextAsset)) as TextAsset;

    public static bool HasPopForm() => false;

    public static void PopForm(SceneObject template)
    {
        var canvas = SceneObject.FindWithTag("_UICanvas");
        SceneObject.Clone(template, canvas?.Node, keepWorldPlacement: true);
    }

    public static void LoadScene(string name) => SceneLoader.Load(name);
}
