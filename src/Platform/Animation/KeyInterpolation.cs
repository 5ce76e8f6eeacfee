namespace Knotless.Platform;

/// <summary>How a curve moves from one key to the next.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Cubic, with tangents taken from the neighbouring keys and flat at the ends.</summary>
    Smooth,
}
