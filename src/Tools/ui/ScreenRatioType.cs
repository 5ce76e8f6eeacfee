namespace TOOLS;

/// <summary>Classes of a portrait screen's height ÷ width.</summary>
public enum ScreenRatioType
{
    /// <summary>At least 16/9 and below 2.</summary>
    screen_16_9 = 0,

    /// <summary>At least 1.6 and below 16/9.</summary>
    screen_16_10 = 1,

    /// <summary>Below 1.6, landscape screens and screens without a ratio.</summary>
    screen_4_3 = 2,

    /// <summary>2 and above.</summary>
    screen_18_9 = 3,
}
