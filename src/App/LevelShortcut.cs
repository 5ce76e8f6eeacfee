using System.Collections;
using Game;
using Knotless.Platform;
using TOOLS;

namespace Knotless.App;

/// <summary>
/// The designer's shortcut behind --level: the bundle work of the game's start-up (manifest and tools
/// bundle, then the audio and level bundles), then the battle scene with the chosen level.
/// </summary>
public sealed class LevelShortcut : Component
{
    public const string BattleSceneName = "BattleScene";
    public const string AudioBundleName = "audio";

    /// <summary>Real seconds to wait for the tools bundle before going on without its forms.</summary>
    public const double ToolsWait = 10;

    public int level = 1;

    private bool toolsReady;

    /// <summary>Starts the shortcut in an empty world.</summary>
    public static LevelShortcut Begin(int level)
    {
        var shortcut = new SceneObject("_LevelShortcut").AddComponent<LevelShortcut>();
        shortcut.level = level;
        return shortcut;
    }

    protected override void BeforeFirstFrame()
    {
        var game = GameManager.GetInstance();
        game.CurrentLevel = level;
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
                Log.Error($"Level {level} was not started: the bundle manifest {path} is missing or damaged.");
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
        bundles.LoadAssetBoundle(AudioBundleName);
        bundles.LoadAssetBoundle(Battle.LevelsBundle);

        // The win form tells the last level apart; without the preload screen's setting, the bundle's count stands in.
        var count = bundles.LoadAssets<TextAsset>(Battle.LevelsBundle, false)?.Length ?? 0;
        game.MaxLevel = Math.Max(level, count);
        Log.Info($"Playing level {level} of {count}.");
        StartupTrace.Mark("level bundles open");
        UIManager.GetInstance().LoadScene(BattleSceneName);
    }
}
