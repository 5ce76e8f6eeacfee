namespace Game;

/// <summary>How a level button looks and whether it reacts.</summary>
public enum LevelState
{
    /// <summary>A solved level.</summary>
    unlocked = 0,

    /// <summary>The newest unlocked level, the one to solve next.</summary>
    nowLv = 1,

    /// <summary>Not yet reachable.</summary>
    locking = 2,
}
