using System.Numerics;

namespace Knotless.Platform;

/// <summary>Draws a sprite in the world, centred on its node, turned and scaled with it.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;

    /// <summary>Multiplies the sprite's colours.</summary>
    public Color color = Color.White;

    /// <summary>Size in world units before the node's scale; zero takes the sprite's own size (its pixels ÷ pixels per unit).</summary>
    public Vector2 size;

    /// <summary>Higher is drawn later (on top); equal orders keep the hierarchy order.</summary>
    public int sortingOrder;

    /// <summary>The drawn size in world units, before the node's scale.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (size.X != 0 || size.Y != 0)
            {
                return size;
            }

            if (sprite is null)
            {
                return Vector2.One;
            }

            var ppu = sprite.pixelsPerUnit > 0 ? sprite.pixelsPerUnit : 100f;
            return new Vector2(sprite.width / ppu, sprite.height / ppu);
        }
    }
}
