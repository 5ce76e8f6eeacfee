namespace Game;

/// <summary>How a crossing pass found its marks.</summary>
public enum PassKind
{
    /// <summary>Every segment was swept.</summary>
    Whole,

    /// <summary>Only the moving segments were tested against the rest; the rest kept their crossings among themselves.</summary>
    Moving,

    /// <summary>No segment moved: the last marks stand.</summary>
    Unchanged,
}
