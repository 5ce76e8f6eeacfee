using System.Globalization;

namespace Game;

/// <summary>One level button of a page: its number, its look for solved, current or locked, and the way into the battle.</summary>
public class LevelBtnItem : Component
{
    public const string BattleSceneName = "BattleScene";

    public TextLabel? text;

    /// <summary>A small mark shown once the level has been solved in no more swaps than par.</summary>
    public SceneObject? parMark;

    /// <summary>The looks, in the order of <see cref="LevelState"/>.</summary>
    public BtnState[] stes = [];

    /// <summary>Shown on a locked button in place of its number.</summary>
    public SceneObject? lockMark;

    [RuntimeOnly]
    public int levelId;

    [RuntimeOnly]
    public LevelState ls;

    [RuntimeOnly]
    public Image? image;

    [RuntimeOnly]
    public Button? btn;

    public void SetLevelId(int id)
    {
        var game = GameManager.GetInstance();
        levelId = id;
        if (text.IsAlive())
        {
            text.text = id.ToString(CultureInfo.InvariantCulture);
        }

        Owner.SetActive(id <= game.MaxLevel);

        var lookedUp = false;
        if (IsNone(image))
        {
            image = GetComponent<Image>();
            lookedUp = true;
        }

        if (IsNone(btn))
        {
            btn = GetComponent<Button>();
        }

        var level = game.GD?.Level ?? 1;
        var state = levelId < level ? LevelState.unlocked : levelId == level ? LevelState.nowLv : LevelState.locking;
        if (state != ls || lookedUp)
        {
            ls = state;
            var index = (int)state;
            if (image.IsAlive() && index < stes.Length)
            {
                image.sprite = stes[index].sp;
            }
        }

        var open = state != LevelState.locking;
        if (btn.IsAlive())
        {
            btn.Enabled = open;
        }

        if (text.IsAlive())
        {
            text.Owner.SetActive(open);
        }

        if (lockMark.IsAlive())
        {
            lockMark.SetActive(!open);
        }

        if (parMark.IsAlive())
        {
            parMark.SetActive(open && PlayerRecords.GetInstance().Book.For(id) is { AtPar: true });
        }
    }

    /// <summary>Bound to the button's click.</summary>
    public void ToBattle()
    {
        AudioManager.GetInstance().PlaySound("Popping", true, false);
        GameManager.GetInstance().CurrentLevel = levelId;
        EndlessMode.Leave();
        UIManager.GetInstance().LoadScene(BattleSceneName);
    }
}
