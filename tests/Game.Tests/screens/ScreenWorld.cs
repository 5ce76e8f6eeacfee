using Knotless.BundleBuilder;

namespace Knotless.Game.Tests.screens;

/// <summary>
/// A headless world for the game's screens: the tools, audio and level bundles built from the shipped
/// assets and open, the progress set in memory (no file yet), and helpers to press the screens' controls.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public ScreenWorld(int maxLevel = 5, int level = 1, bool openLevels = true)
    {
        W = new TestWorld();
        var streaming = AppInfo.StreamingAssetsPath;
        BundleFile.Write(Path.Combine(streaming, AssetBoundleManager.ToolsBundleName), Builder.Collect(RepoFolders.Assets, "bundles/toolsassets"));
        BundleFile.Write(Path.Combine(streaming, "audio"), Builder.Collect(RepoFolders.Assets, "audio"));
        BundleFile.Write(Path.Combine(streaming, Battle.LevelsBundle), Builder.Collect(RepoFolders.Assets, "levels", "*.json"));
        var bundles = AssetBoundleManager.GetInstance();
        bundles.LoadAssetBoundle(AssetBoundleManager.ToolsBundleName);
        bundles.LoadAssets<SceneObject>(AssetBoundleManager.ToolsBundleName, true);
        bundles.LoadAssetBoundle("audio");
        if (openLevels)
        {
            bundles.LoadAssetBoundle(Battle.LevelsBundle);
        }

        AudioManager.GetInstance().AudioAbName = "audio";
        Game = GameManager.GetInstance();
        Game.MaxLevel = maxLevel;
        Game.GD = new GameData { Level = level };
        MainForm.isBannerShowed = false;
        WinForm.WinTimes = 0;
    }

    public TestWorld W { get; }

    public GameManager Game { get; }

    public string SavedPath => Path.Combine(AppInfo.PersistentDataPath, GameManager.FileName);

    public string? Saved => File.Exists(SavedPath) ? File.ReadAllText(SavedPath) : null;

    public void Load(string scene)
    {
        W.LoadScene(scene);
        W.Step();
    }

    public static T Find<T>()
        where T : class => SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true)).First();

    /// <summary>The object called <paramref name="name"/> anywhere in the running scene.</summary>
    public static SceneObject Named(string name) =>
        SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Component>(includeInactive: true)).Select(c => c.Owner).First(o => o.Name == name);

    /// <summary>A real press and release on the middle of the element.</summary>
    public void Click(SceneObject target)
    {
        var c = target.Rect!.ScreenRect.Center;
        W.ClickAt(c.X, c.Y);
    }

    public void Dispose() => W.Dispose();
}
