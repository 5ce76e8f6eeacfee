namespace Game;

/// <summary>The player's saved progress, stored as gd.json.</summary>
public class GameData
{
    /// <summary>The first level not yet solved (1-based); above MaxLevel once every level is solved.</summary>
    public int Level { get; set; } = 1;

    public bool MusicEnable { get; set; } = true;

    public bool SoundEnable { get; set; } = true;
}
