namespace Knotless.Platform;

/// <summary>Where a banner sits: a strip across the full width of the window.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    Center,
}
