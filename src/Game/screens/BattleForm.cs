namespace Game;

/// <summary>The battle scene's own controls: back to the level selection, restart, and the level's number.</summary>
public class BattleForm : Component
{
    public string mainSceneName = "";
    public string battleSceneName = "";

    /// <summary>"Level 3"; filled with the level being played.</summary>
    public LocalizedText? levelTxt;

    /// <summary>An endless level's longer title takes two lines at this size in the room of one.</summary>
    public float endlessTitleSize = 26;

    protected override void BeforeFirstFrame()
    {
        // An endless level names its size and seed, so a player can read the seed out to a friend.
        if (EndlessMode.Chosen is { } endless)
        {
            levelTxt?.SetKey("battle.endless", endless.Points, endless.Seed);
            if (levelTxt?.GetComponent<TextLabel>() is { } title)
            {
                title.fontSize = endlessTitleSize;
            }
        }
        else
        {
            levelTxt?.SetArguments(GameManager.GetInstance().CurrentLevel);
        }
    }

    public void ToMainScene() => UIManager.GetInstance().LoadScene(mainSceneName);

    /// <summary>The same level from the same start (the shuffle is seeded), the timer at 0.</summary>
    public void RestartGame() => UIManager.GetInstance().LoadScene(battleSceneName);
}
