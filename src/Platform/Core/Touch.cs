using System.Numerics;

namespace Knotless.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions are in screen pixels with y growing upward.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
