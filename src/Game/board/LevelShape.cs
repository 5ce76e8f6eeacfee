namespace Game;

/// <summary>The families of drawing the level generator makes; each gives the points their arrangement.</summary>
public enum LevelShape
{
    /// <summary>Points scattered at random, joined like a spider's web.</summary>
    Web,

    /// <summary>A patch of a triangular lattice.</summary>
    Lattice,

    /// <summary>A patch of a square grid, slightly out of true.</summary>
    Grid,

    /// <summary>Concentric rings.</summary>
    Rings,

    /// <summary>Rings around a hub.</summary>
    Wheel,

    /// <summary>One arm winding outwards.</summary>
    Spiral,
}
