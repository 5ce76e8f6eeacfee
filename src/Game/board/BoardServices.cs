namespace Game;

/// <summary>Stand-in for the form manager's calls until it is on main.</summary>
internal static class BoardServices
{
    public static bool HasPopForm() => false;

    public static void PopForm(SceneObject template)
    {
        var canvas = SceneObject.FindWithTag("_UICanvas");
        SceneObject.Clone(template, canvas?.Node, keepWorldPlacement: true);
    }

    public static void LoadScene(string name) => SceneLoader.Load(name);
}
