namespace Knotless.Platform.Desktop;

/// <summary>Where the portrait window goes on a monitor.</summary>
public static class WindowSizing
{
    public const float HeightShare = 0.85f;
    public const float WidthShare = 0.95f;

    /// <summary>Phone-shaped 9:16 at most of the monitor's height, narrowed to fit a narrow monitor.</summary>
    public static (int Width, int Height) Fit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            // Monitor unknown (some virtual displays): a size every screen shows.
            return (540, 960);
        }

        var height = monitorHeight * HeightShare;
        var width = height * 9f / 16f;
        if (width > monitorWidth * WidthShare)
        {
            width = monitorWidth * WidthShare;
            height = width * 16f / 9f;
        }

        return (Math.Max(90, (int)MathF.Round(width)), Math.Max(160, (int)MathF.Round(height)));
    }
}
