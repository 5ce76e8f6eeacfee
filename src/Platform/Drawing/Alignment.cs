namespace Knotless.Platform;

/// <summary>A place in a 3×3 grid: where text sits in its rectangle, where a layout group puts its children.</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
