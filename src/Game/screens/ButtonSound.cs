namespace Game;

/// <summary>The sound of a press on a button of the game's screens, so every button answers as the level buttons do.</summary>
public class ButtonSound : Component
{
    public string sound = "Popping";

    protected override void BeforeFirstFrame()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(() => GameSound.Play(sound));
        }
    }
}
