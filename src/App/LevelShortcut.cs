using System.Collections;
using Game;
using Knotless.Platform;
using TOOLS;

namespace Knotless.App;

/// <summary>
/// The designer's shortcut behind --level, and behind --scene for a scene of the game's own flow: the bundle
/// work of the game's start-up (manifest and tools bundle, then the audio and level bundles), then the battle
/// scene with the chosen level, or the chosen scene.
/// </summary>
public sealed class LevelShortcut : Component
{
    public const string BattleSceneName = "BattleScene";
    public const string AudioBundleName = "audio";

    /// <summary>The scenes that come after the start-up screen and read what it opens: levels, forms, sounds.</summary>
    public static readonly IReadOnlySet<string> GameScenes = new HashSet<string>(StringComparer.Ordinal) { "CoverScene", "MainScene", BattleSceneName };

    /// <summary>Real seconds to wait for the tools bundle before going on without its forms.</summary>
    public const double ToolsWait = 10;

    public int level = 1;

    /// <summary>The scene to open; for any but the battle, <see cref="level"/> is left as saved progress has it.</summary>
    public string scene = BattleSceneName;

    private bool toolsReady;

    /// <summary>Starts the shortcut in an empty world.</summary>
    public static LevelShortcut Begin(int level)
    {
        var shortcut = new SceneObject("_LevelShortcut").AddComponent<LevelShortcut>();
        shortcut.level = level;
        return shortcut;
    }

    /// <summary>Starts the shortcut in an empty world for one of the <see cref="GameScenes"/>.</summary>
    public static LevelShortcut BeginScene(string scene)
    {
        var shortcut = new SceneObject("_LevelShortcut").AddComponent<LevelShortcut>();
        shortcut.scene = scene;
        return shortcut;
    }

    private bool PlaysLevel => scene == BattleSceneName;

    protected override void BeforeFirstFrame()
    {
        var game = GameManager.GetInstance();
        if (PlaysLevel)
        {
            game.CurrentLevel = level;
        }
        else
        {
            // The start-up screen would have chosen the language before the cover.
            Localization.SetCurrentLanguage(PreloadForm.ChooseLanguage());
        }

        AudioManager.GetInstance().AudioAbName = AudioBundleName;
        AssetBoundleManager.GetInstance().InitToolsAsset(() => toolsReady = true);
        StartRoutine(OpenLevelsThenPlay(game));
    }

    private IEnumerator OpenLevelsThenPlay(GameManager game)
    {
        // The manifest arrives on another thread; a missing one never calls back, so the wait is bounded.
        var deadline = DateTime.UtcNow.AddSeconds(ToolsWait);
        while (!toolsReady && DateTime.UtcNow < deadline)
        {
            if (AssetBoundleManager.GetInstance().FailedManifestPath is { } path)
            {
                // Without the manifest nothing of the game's data is trusted; the window says why rather than stay blank.
                var reason = $"The game's data could not be opened: the bundle manifest {path} is missing or damaged. Build the game again (dotnet build).";
                Log.Error($"{What} was not started: the bundle manifest {path} is missing or damaged.");
                MessageScreen.Show(reason);
                yield break;
            }

            yield return null;
        }

        if (!toolsReady)
        {
            Log.Warning("The tools bundle did not open; playing without its forms.");
        }

        var bundles = AssetBoundleManager.GetInstance();
        StartupTrace.Mark("tools bundle ready");
        if (!PlaysLevel)
        {
            // The pages and the cover show the banner the start-up screen set up.
            AdManager.GetInstance().InitAds(null);
        }

        bundles.LoadAssetBoundle(AudioBundleName);
        bundles.LoadAssetBoundle(Battle.LevelsBundle);

        // The win form tells the last level apart; without the preload screen's setting, the bundle's count stands in.
        var count = bundles.CountTextAssets(Battle.LevelsBundle);
        game.MaxLevel = PlaysLevel ? Math.Max(level, count) : Math.Max(1, count);
        Log.Info(PlaysLevel ? $"Playing level {level} of {count}." : $"Opening {scene} with {count} levels.");
        StartupTrace.Mark("level bundles open");
        UIManager.GetInstance().LoadScene(scene);
    }

    private string What => PlaysLevel ? $"Level {level}" : $"The scene {scene}";
}
