namespace Game;

/// <summary>
/// The first scene's component: brings up the managers and the bundles, then moves on to the cover in
/// the player's language. Without the manifest the game cannot go on; the screen then says why.
/// </summary>
public class PreloadForm : Component
{
    public const string LevelsBundle = Battle.LevelsBundle;
    public const string ChineseLanguage = "Chinese";
    public const string EnglishLanguage = "English";

    public float preloadTime;
    public int maxLevel;
    public string coverSceneName = "";
    public string audioAbName = "";
    public bool test;

    /// <summary>The loading message; it becomes the reason when start-up cannot go on.</summary>
    public LocalizedText? statusTxt;

    /// <summary>Shown while loading, hidden when start-up has failed.</summary>
    public SceneObject? loadingIndicator;

    [RuntimeOnly]
    public bool toolsReady;

    private bool failureShown;

    public PreloadForm()
    {
        preloadTime = 0.5f;
        maxLevel = 1;
    }

    /// <summary>"Chinese" for Simplified Chinese, "English" for every other language (Traditional Chinese included).</summary>
    public static string LanguageFor(SystemLanguage language) =>
        language == SystemLanguage.ChineseSimplified ? ChineseLanguage : EnglishLanguage;

    /// <summary>The player's own choice when one was saved, otherwise the system's language.</summary>
    public static string ChooseLanguage() => LanguageChoice.Load() ?? LanguageFor(AppInfo.SystemLanguage);

    protected override void WhenCreated()
    {
        Time.TargetFrameRate = 60;
        Input.MultiTouchEnabled = false;

        // The loading and failure messages are read before the cover, so they already speak the player's language.
        Localization.SetCurrentLanguage(ChooseLanguage());

        var game = GameManager.GetInstance();
        game.MaxLevel = maxLevel;
        game.IsTest = test;
        AudioManager.GetInstance().AudioAbName = audioAbName;
        AssetBoundleManager.GetInstance().InitToolsAsset(OnToolsReady);
    }

    protected override void EveryFrame()
    {
        if (failureShown || toolsReady || AssetBoundleManager.GetInstance().FailedManifestPath is not { } path)
        {
            return;
        }

        // The manifest's own error is already in the log; the player reads the same on the screen.
        failureShown = true;
        Log.Error($"Start-up stopped: the game's data could not be opened ({path}).");
        if (loadingIndicator.IsAlive())
        {
            loadingIndicator.SetActive(false);
        }

        statusTxt?.SetKey("preload.failed", path);
    }

    private void OnToolsReady()
    {
        toolsReady = true;
        var bundles = AssetBoundleManager.GetInstance();
        AdManager.GetInstance().InitAds(null);
        bundles.LoadAssetBoundle(AudioManager.GetInstance().AudioAbName);
        bundles.LoadAssetBoundle(LevelsBundle);
        CallLater(nameof(ToCoverScene), preloadTime);
    }

    /// <summary>Scheduled by name once the bundles are open.</summary>
    public void ToCoverScene()
    {
        Localization.SetCurrentLanguage(ChooseLanguage());
        UIManager.GetInstance().LoadScene(coverSceneName);
    }
}
