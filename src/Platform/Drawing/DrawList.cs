/*
 * Records a frame's drawing as DrawCommand values in call order, which is also the painting order.
 * Each method appends one command and sets only the fields its kind uses, leaving the others at
 * their defaults. FrameDrawer.Build empties and refills the same list for each frame.
 */
using System.Numerics;

namespace Knotless.Platform;

/// <summary>What one frame draws, in order: world objects first, then the UI.</summary>
public sealed class DrawList
{
    /// <summary>
    /// Clear keeps the grown capacity, so refilling to a similar size needs no new array.
    /// </summary>
    public List<DrawCommand> Commands { get; } = new(1024);

    public Color Background { get; set; } = Camera.DefaultBackground;

    /// <summary>
    /// Leaves Background as it was; Build assigns it separately.
    /// </summary>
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

    /// <summary>
    /// Needs a matching PopClip, or the clip stays in force for the commands that follow.
    /// </summary>
    public void PushClip(Vector2 min, Vector2 max) => Commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Min = min, Max = max });

    public void PopClip() => Commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
