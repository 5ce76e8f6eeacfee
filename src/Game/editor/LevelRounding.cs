using System.Globalization;

namespace Game;

/// <summary>How the editor writes a coordinate into a level file.</summary>
public static class LevelRounding
{
    /// <summary>
    /// Two decimals by text: "0.00" works on the float's 7-digit decimal form, so 1.005 gives 1.01.
    /// A result of zero is always +0: the board names points by their text, and "-0" beside "0" would
    /// split one point in two.
    /// </summary>
    public static float Round(float v)
    {
        var r = float.Parse(v.ToString("0.00", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        return r == 0f ? 0f : r;
    }
}
