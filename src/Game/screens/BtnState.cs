namespace Game;

/// <summary>One look of a level button: the sprite shown in a state.</summary>
public class BtnState
{
    public LevelState ls;
    public Sprite? sp;
}
