namespace Game;

/// <summary>What the next square outline of the editor looks like.</summary>
public struct RectanglePoints
{
    /// <summary>Distance between neighbouring points along a side.</summary>
    public float sl;

    /// <summary>Points on each side, corners included.</summary>
    public int esp;

    /// <summary>Turned 45 degrees clockwise into a diamond.</summary>
    public bool obq;
}
