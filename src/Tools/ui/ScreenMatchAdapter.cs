namespace TOOLS;

/// <summary>
/// Sits beside a canvas's UI scaler. When created it classifies the screen's ratio and, if an entry of
/// <see cref="screenMatches"/> is for that class, sets the scaler's width/height match to it. Later
/// changes of the screen are not followed.
/// </summary>
public sealed class ScreenMatchAdapter : Component
{
    /// <summary>16/9 as a single-precision value, the boundary between the two middle classes.</summary>
    private const float Ratio16By9 = 16f / 9f;

    public List<ScreenAdaptConfig> screenMatches = [];

    public ScreenRatioType screenRatioType = ScreenRatioType.screen_16_9;

    /// <summary>The class of a screen of this many pixels.</summary>
    public static ScreenRatioType Classify(int width, int height)
    {
        // A screen without a width has no ratio; it falls in the last class rather than the tallest.
        if (width <= 0 || height <= 0)
        {
            return ScreenRatioType.screen_4_3;
        }

        var ratio = (float)height / width;
        if (ratio >= 2.0f)
        {
            return ScreenRatioType.screen_18_9;
        }

        if (ratio >= Ratio16By9)
        {
            return ScreenRatioType.screen_16_9;
        }

        return ratio >= 1.6f ? ScreenRatioType.screen_16_10 : ScreenRatioType.screen_4_3;
    }

    protected override void WhenCreated()
    {
        if (screenMatches is null || screenMatches.Count == 0)
        {
            return;
        }

        var scaler = Owner.GetComponent<CanvasScaler>();
        if (scaler is null || scaler.scaleMode != UIScaleMode.ScaleWithScreenSize || scaler.screenMatchMode != ScreenMatchMode.MatchWidthOrHeight)
        {
            return;
        }

        screenRatioType = Classify(Screen.Width, Screen.Height);
        foreach (var entry in screenMatches)
        {
            if (entry is not null && entry.tp == screenRatioType)
            {
                scaler.matchWidthOrHeight = entry.match;
                return;
            }
        }
    }
}
