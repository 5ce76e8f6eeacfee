namespace Knotless.Platform;

/// <summary>A banner's size in canvas units of the ad overlay (720 × 1280 reference); <see cref="FullWidth"/> spans the window.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    public const float FullWidth = -1;

    /// <summary>The height a full-width banner gets for a window of this shape: taller on wide windows, within phone-like bounds.</summary>
    public static AdSize AnchoredAdaptive(float width)
    {
        var overlayWidth = width == FullWidth ? AdOverlay.CanvasSize.X : width;
        return new AdSize(width, Math.Clamp(overlayWidth * 0.15f, 90f, 150f));
    }
}
