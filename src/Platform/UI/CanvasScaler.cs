namespace Knotless.Platform;

public enum UIScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps a reference resolution and scales with the screen.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between fitting the width (0) and the height (1), see <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference resolution stays visible; the canvas grows in one direction.</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference resolution; it is cropped in one direction.</summary>
    Shrink,
}

/// <summary>Decides how many screen pixels one unit of its canvas takes.</summary>
public sealed class CanvasScaler : Component
{
    public UIScaleMode scaleMode = UIScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per canvas unit in constant-pixel mode.</summary>
    public float scaleFactor = 1f;

    public System.Numerics.Vector2 referenceResolution = new(720, 1280);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the reference width to the screen, 1 the height; values between blend the two (logarithmically).</summary>
    public float matchWidthOrHeight;

    /// <summary>Pixels per canvas unit for a screen of this size; never zero or negative.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        float scale;
        if (scaleMode == UIScaleMode.ConstantPixelSize)
        {
            scale = scaleFactor;
        }
        else
        {
            var rx = referenceResolution.X > 0 ? screenWidth / referenceResolution.X : 1f;
            var ry = referenceResolution.Y > 0 ? screenHeight / referenceResolution.Y : 1f;
            scale = screenMatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(rx, ry),
                ScreenMatchMode.Shrink => MathF.Max(rx, ry),
                _ => MatchWidthOrHeight(rx, ry, Math.Clamp(matchWidthOrHeight, 0f, 1f)),
            };
        }

        return float.IsFinite(scale) && scale > 0 ? scale : 1f;
    }

    private static float MatchWidthOrHeight(float rx, float ry, float match)
    {
        if (rx <= 0 || ry <= 0)
        {
            return 1f;
        }

        // Blending the logarithms keeps a half-way match symmetric between wide and tall screens.
        var log = (MathF.Log2(rx) * (1 - match)) + (MathF.Log2(ry) * match);
        return MathF.Pow(2, log);
    }
}
