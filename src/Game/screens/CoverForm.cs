namespace Game;

/// <summary>The cover: its play control starts the background music and opens the level selection.</summary>
public class CoverForm : Component
{
    public string mainSceneName = "";
    public string bgm = "";

    /// <summary>Bound to the cover's play button.</summary>
    public void ToMainScene()
    {
        AudioManager.GetInstance().PlayMusic(bgm, false, true);
        UIManager.GetInstance().LoadScene(mainSceneName);
    }
}
