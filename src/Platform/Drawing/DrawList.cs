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

public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

/// <summary>A place in a 3×3 grid: where text sits in its rectangle, where a layout group puts its children.</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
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

/// <summary>What one frame draws, in order: world objects first, then the UI.</summary>
public sealed class DrawList
{
    public List<DrawCommand> Commands { get; } = new(1024);

    public Color Background { get; set; } = new(0.12f, 0.12f, 0.14f);

    public void Clear() => Commands.Clear();

    public void Line(Vector2 a, Vector2 b, float width, Color start, Color end) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Line, A = a, B = b, Width = width, ColorA = start, ColorB = end });

    public void Shape(ShapeKind shape, Vector2 min, Vector2 max, Color fill, Color outline, float outlineWidth, float radius = 0, float rotation = 0) =>
        Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Shape,
            Shape = shape,
            Min = min,
            Max = max,
            ColorA = fill,
            ColorB = outline,
            Width = outlineWidth,
            Radius = radius,
            Rotation = rotation,
        });

    public void Text(string text, Vector2 min, Vector2 max, float fontSize, Color color, Alignment align, bool wrap) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Min = min, Max = max, FontSize = fontSize, ColorA = color, Align = align, Wrap = wrap });

    public void Texture(string path, Vector2 min, Vector2 max, Color tint, float rotation = 0) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Texture, TexturePath = path, Min = min, Max = max, ColorA = tint, Rotation = rotation });

    public void PushClip(Vector2 min, Vector2 max) => Commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Min = min, Max = max });

    public void PopClip() => Commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
