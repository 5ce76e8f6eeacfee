namespace Game;

/// <summary>
/// The pop-up after a solved level: shows the time, records the progress, and goes on to the next level,
/// the same level again or the menu; every few continuations an interstitial comes first.
/// </summary>
public class WinForm : BaseUIForm
{
    /// <summary>Continuations since the last interstitial, over the whole run.</summary>
    public static int WinTimes;

    public string mainSceneName = "";
    public string battleSceneName = "";
    public SceneObject? completePanel;
    public SceneObject? winPanel;
    public float delayTime;
    public int showAdAfterWinTimes;
    public TextLabel? timeTxt;

    public WinForm()
    {
        delayTime = 0.3f;
    }

    /// <summary>Keeps the template's layout: the base form's stretch over the parent does not run.</summary>
    protected override void BeforeFirstFrame()
    {
        var game = GameManager.GetInstance();
        if (timeTxt.IsAlive())
        {
            timeTxt.text = Battle.FormatTime(GameManager.GameTimer);
        }

        // Usually done already when the level was solved; an endless level leaves the progress alone.
        game.RecordSolved(game.CurrentLevel);

        var last = game.CurrentLevel == game.MaxLevel && EndlessMode.Chosen is null;
        if (winPanel.IsAlive())
        {
            winPanel.SetActive(!last);
        }

        if (completePanel.IsAlive())
        {
            completePanel.SetActive(last);
        }
    }

    public void ToNextLevel()
    {
        var game = GameManager.GetInstance();
        if (EndlessMode.Chosen is { } endless)
        {
            EndlessMode.Choose(endless.Points, EndlessLevel.NewSeed());
        }
        else if (game.CurrentLevel < game.MaxLevel)
        {
            game.CurrentLevel++;
        }

        ShowAd();
    }

    public void Again() => ShowAd();

    public void ToMenu() => UIManager.GetInstance().LoadScene(mainSceneName);

    public void ShowAd()
    {
        WinTimes++;
        if (WinTimes <= showAdAfterWinTimes)
        {
            JumpToBattleScene();
            return;
        }

        WinTimes = 0;
        AdManager.GetInstance().ShowInterstitial();
        AddMask();
        CallLater(nameof(JumpToBattleScene), delayTime);
    }

    public void JumpToBattleScene() => UIManager.GetInstance().LoadScene(battleSceneName);
}
