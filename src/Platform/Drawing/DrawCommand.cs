using System.Numerics;

namespace Knotless.Platform;

public enum DrawKind
{
    /// <summary>A straight segment from A to B, Width pixels wide, coloured from ColorA to ColorB.</summary>
    Line,

    /// <summary>A vector shape inside the rectangle Min..Max: fill ColorA, outline ColorB of Width pixels.</summary>
    Shape,

    /// <summary>Text inside the rectangle Min..Max.</summary>
    Text,

    /// <summary>A PNG image (TexturePath) stretched over Min..Max, tinted ColorA.</summary>
    Texture,

    /// <summary>Later commands are clipped to Min..Max (nested clips intersect).</summary>
    PushClip,

    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

/// <summary>
/// One primitive for the window to draw. Coordinates are screen pixels with the origin at the
/// bottom-left and y growing upward, like input positions.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 A;
    public Vector2 B;
    public Vector2 Min;
    public Vector2 Max;
    public float Width;
    public Color ColorA;
    public Color ColorB;
    public ShapeKind Shape;

    /// <summary>Corner radius of a rounded rectangle, in pixels.</summary>
    public float Radius;

    /// <summary>Degrees, counter-clockwise about the rectangle's centre.</summary>
    public float Rotation;

    public string? Text;
    public float FontSize;
    public Alignment Align;
    public bool Wrap;
    public string? TexturePath;
}
