using System.Numerics;

namespace Knotless.Platform;

internal enum UIItemKind : byte
{
    Graphic,
    PushClip,
    PopClip,
}

/// <summary>One drawn UI element (or a clip boundary) with its placement on the screen.</summary>
internal struct UIItem
{
    public UIItemKind Kind;
    public Graphic? Graphic;

    /// <summary>Centre of the element in screen pixels.</summary>
    public Vector2 Center;

    /// <summary>Unturned size in screen pixels.</summary>
    public Vector2 Size;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Screen pixels per canvas unit along the element's height (for font sizes and outlines).</summary>
    public float PixelScale;

    /// <summary>The clip in force (for a push: the new clip), valid when <see cref="Clipped"/>.</summary>
    public Rect Clip;
    public bool Clipped;

    public readonly bool Contains(Vector2 p)
    {
        if (Clipped && !Clip.Contains(p))
        {
            return false;
        }

        var d = p - Center;
        if (Rotation != 0)
        {
            var r = -Rotation * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(r);
            d = new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
        }

        return MathF.Abs(d.X) <= Size.X * 0.5f && MathF.Abs(d.Y) <= Size.Y * 0.5f;
    }
}
