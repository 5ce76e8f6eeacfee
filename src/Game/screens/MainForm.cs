using System.Globalization;

namespace Game;

/// <summary>
/// The level selection: opens on the page of the newest unlocked level, turns pages with the arrows and
/// with swipes, and asks for the banner on the first visit of the run.
/// </summary>
public class MainForm : Component
{
    /// <summary>How far a turned page slides in from, in canvas units, and how long it takes.</summary>
    public const float PageSlide = 160f;
    public const float PageSlideTime = 0.22f;

    /// <summary>Whether the banner was requested in this run.</summary>
    public static bool isBannerShowed;

    public Page? page;
    public Button? nextBtn;
    public Button? lastBtn;

    /// <summary>Shown in place of the pages when the levels could not be opened.</summary>
    public SceneObject? noLevelsPanel;

    /// <summary>"Page 2 / 3".</summary>
    public LocalizedText? pageTxt;

    [RuntimeOnly]
    public int nowPageId;

    [RuntimeOnly]
    public int maxPageId;

    private float pageHomeX;
    private bool pageHomeKnown;
    private bool leaving;

    public int CountPageId(int lv)
    {
        var perPage = page.IsAlive() ? page.maxCount : 1;
        return (lv / perPage) - (lv % perPage == 0 ? 1 : 0);
    }

    public void NextPage()
    {
        if (nowPageId < maxPageId)
        {
            nowPageId++;
            TurnTo(nowPageId, 1);
        }

        AudioManager.GetInstance().PlaySound("Popping", true, false);
        RecheckBtnsState();
    }

    public void LastPage()
    {
        if (nowPageId > 0)
        {
            nowPageId--;
            TurnTo(nowPageId, -1);
        }

        AudioManager.GetInstance().PlaySound("Popping", true, false);
        RecheckBtnsState();
    }

    /// <summary>Bound to the swipe detector: a swipe to the left brings the next page.</summary>
    public void NextPage(GestureType tp) => NextPage();

    public void LastPage(GestureType tp) => LastPage();

    public void RecheckBtnsState()
    {
        if (lastBtn.IsAlive())
        {
            lastBtn.Owner.SetActive(nowPageId > 0);
        }

        if (nextBtn.IsAlive())
        {
            nextBtn.Owner.SetActive(nowPageId < maxPageId);
        }

        pageTxt?.SetArguments(nowPageId + 1, maxPageId + 1);
    }

    protected override void BeforeFirstFrame()
    {
        if (!isBannerShowed)
        {
            // The page leaves the bottom of the screen free, so the banner never covers a button.
            AdManager.GetInstance().ShowBanner(AdPosition.Bottom, "");
            isBannerShowed = true;
        }

        var game = GameManager.GetInstance();
        var level = game.GD?.Level ?? 1;
        var before = nowPageId;
        nowPageId = CountPageId(Math.Min(level, game.MaxLevel));
        Log.Info("nowPageId:" + nowPageId.ToString(CultureInfo.InvariantCulture));
        maxPageId = CountPageId(game.MaxLevel);
        Log.Info("MaxPage:" + maxPageId.ToString(CultureInfo.InvariantCulture));
        if (nowPageId != before && page.IsAlive())
        {
            page.ChangePageId(nowPageId);
        }

        RecheckBtnsState();
        ShowWhetherLevelsOpened();
    }

    /// <summary>Enter or Space plays the level to solve next (the yellow one), so the keyboard alone gets from the cover to a battle.</summary>
    protected override void EveryFrame()
    {
        if (leaving || UIManager.GetInstance().UIForms.Count > 0 || !(Input.KeyWentDown(Key.Enter) || Input.KeyWentDown(Key.Space)))
        {
            return;
        }

        var game = GameManager.GetInstance();
        if (game.MaxLevel < 1 || !AssetBoundleManager.GetInstance().IsBundleOpen(Battle.LevelsBundle))
        {
            return;
        }

        leaving = true;
        AudioManager.GetInstance().PlaySound("Popping", true, false);
        game.CurrentLevel = Math.Clamp(game.GD?.Level ?? 1, 1, game.MaxLevel);
        EndlessMode.Leave();
        UIManager.GetInstance().LoadScene(LevelBtnItem.BattleSceneName);
    }

    /// <summary>Without the levels bundle no button could start a battle: the pages give way to a message.</summary>
    private void ShowWhetherLevelsOpened()
    {
        var opened = AssetBoundleManager.GetInstance().IsBundleOpen(Battle.LevelsBundle);
        if (noLevelsPanel.IsAlive())
        {
            noLevelsPanel.SetActive(!opened);
        }

        if (opened)
        {
            return;
        }

        Log.Error($"No level could be loaded: the \"{Battle.LevelsBundle}\" bundle is not open.");
        if (page.IsAlive())
        {
            page.Owner.SetActive(false);
        }

        foreach (var arrow in (Button?[])[nextBtn, lastBtn])
        {
            if (arrow.IsAlive())
            {
                arrow.Owner.SetActive(false);
            }
        }
    }

    /// <summary>Renumbers the page and slides it in from the side the player moved towards.</summary>
    private void TurnTo(int id, int direction)
    {
        if (!page.IsAlive())
        {
            return;
        }

        page.ChangePageId(id);
        var node = page.Node;
        if (!pageHomeKnown)
        {
            pageHomeX = node.LocalPosition.X;
            pageHomeKnown = true;
        }

        Tweens.Kill(node);
        node.LocalPosition = node.LocalPosition with { X = pageHomeX + (direction * PageSlide) };
        Tweens.MoveLocalAxis(node, Axis.X, pageHomeX, PageSlideTime);
    }
}
