namespace Knotless.Platform;

/// <summary>A sprite stretched over its UI rect, tinted by <see cref="Graphic.color"/>; a plain rectangle without a sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
}
