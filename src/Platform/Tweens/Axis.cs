namespace Knotless.Platform;

/// <summary>One coordinate of a node's local position.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
