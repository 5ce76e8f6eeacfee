namespace Knotless.Platform;

/// <summary>How a tween's progress follows its time.</summary>
public enum Ease
{
    Linear,
    InQuad,

    /// <summary>Fast start, gentle arrival; the default of every tween.</summary>
    OutQuad,
    InOutQuad,
    OutCubic,
}
