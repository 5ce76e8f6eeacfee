namespace TOOLS;

/// <summary>The UI scaler's width/height match to use on screens of one ratio class.</summary>
public sealed class ScreenAdaptConfig
{
    public ScreenRatioType tp = ScreenRatioType.screen_16_9;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float match;
}
