/*
 * Maps a tween's time fraction to the progress Tween.Advance hands to Vector3.Lerp; each curve
 * runs from 0 to 1.
 */
namespace Knotless.Platform;

public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    /// <summary>Eased progress for time fraction <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The halves mirror each other and meet at 0.5: 0.25 gives 0.125, 0.75 gives
                // 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.OutCubic:
                var u = 1f - t;
                return 1f - (u * u * u);
            default:
                // Linear lands here, as does an undefined Ease value.
                return t;
        }
    }
}
