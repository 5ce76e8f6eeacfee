namespace Knotless.Platform;

/// <summary>One key of a curve: a time in seconds and one value per channel.</summary>
public readonly record struct Keyframe(float Time, float[] Values, KeyInterpolation Interpolation = KeyInterpolation.Linear);
