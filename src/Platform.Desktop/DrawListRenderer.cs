using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> with Raylib, command by command. The list is in screen
/// pixels with y up; Raylib's window coordinates have y down, so every y is flipped here.
/// </summary>
internal sealed class DrawListRenderer(FontSet fonts, TextureCache textures)
{
    private const int RotatedCornerSegments = 6;

    private readonly List<ClipRect> clips = new(16);
    private readonly List<TextLine> lines = new(32);
    private readonly Vector2[] outline = new Vector2[(RotatedCornerSegments + 1) * 4];
    private float height;

    public FontSet Fonts => fonts;

    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        height = screenHeight;
        var commands = CollectionsMarshal.AsSpan(list.Commands);

        // Every character of the frame must be in the font atlas before the first glyph is drawn.
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawKind.Text && c.Text is not null)
            {
                fonts.Require(c.Text);
            }
        }

        fonts.Flush();

        Raylib.ClearBackground(ToRl(list.Background));
        clips.Clear();
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Line:
                    DrawLine(in c);
                    break;
                case DrawKind.Shape:
                    DrawShape(in c);
                    break;
                case DrawKind.Text:
                    DrawText(in c);
                    break;
                case DrawKind.Texture:
                    DrawTexture(in c);
                    break;
                case DrawKind.PushClip:
                    PushClip(in c, screenWidth, screenHeight);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private Vector2 Flip(Vector2 p) => new(p.X, height - p.Y);

    /// <summary>The command's rectangle in window coordinates (top-left, size).</summary>
    private Rectangle WindowRect(in DrawCommand c) =>
        new(c.Min.X, height - c.Max.Y, c.Max.X - c.Min.X, c.Max.Y - c.Min.Y);

    private void DrawLine(in DrawCommand c)
    {
        if (c.Width <= 0 || (c.ColorA.A <= 0 && c.ColorB.A <= 0))
        {
            return;
        }

        var a = Flip(c.A);
        var b = Flip(c.B);
        if (c.ColorA == c.ColorB)
        {
            Raylib.DrawLineEx(a, b, c.Width, ToRl(c.ColorA));
            return;
        }

        var delta = b - a;
        var length = delta.Length();
        if (length <= 0)
        {
            return;
        }

        // The same strip as a solid line, with the colour blended from end to end.
        var scale = c.Width / (2 * length);
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        var s0 = a - radius;
        var s1 = a + radius;
        var s2 = b - radius;
        var s3 = b + radius;
        var start = ToRl(c.ColorA);
        var end = ToRl(c.ColorB);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(s2, end);
        Vertex(s0, start);
        Vertex(s1, start);
        Vertex(s3, end);
        Vertex(s2, end);
        Vertex(s1, start);
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawShape(in DrawCommand c)
    {
        var rect = WindowRect(in c);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var fill = ToRl(c.ColorA);
        var line = ToRl(c.ColorB);
        var hasFill = fill.A > 0;
        var hasOutline = c.Width > 0 && line.A > 0;
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));

        switch (c.Shape)
        {
            case ShapeKind.Circle:
                DrawEllipse(centre, rect.Width / 2, rect.Height / 2, c.Width, fill, line, hasFill, hasOutline);
                break;
            case ShapeKind.RoundedRectangle when c.Radius > 0:
                if (c.Rotation != 0)
                {
                    DrawRotatedOutlineShape(in c, rect, centre, fill, line, hasFill, hasOutline);
                    break;
                }

                var roundness = Math.Min(1f, 2 * c.Radius / Math.Min(rect.Width, rect.Height));
                if (hasFill)
                {
                    Raylib.DrawRectangleRounded(rect, roundness, 0, fill);
                }

                if (hasOutline)
                {
                    var inset = Inset(rect, c.Width / 2);
                    var insetRoundness = Math.Min(1f, 2 * Math.Max(0, c.Radius - (c.Width / 2)) / Math.Max(1, Math.Min(inset.Width, inset.Height)));
                    Raylib.DrawRectangleRoundedLinesEx(inset, insetRoundness, 0, c.Width, line);
                }

                break;
            default:
                if (c.Rotation != 0)
                {
                    DrawRotatedOutlineShape(in c, rect, centre, fill, line, hasFill, hasOutline);
                    break;
                }

                if (hasFill)
                {
                    Raylib.DrawRectangleRec(rect, fill);
                }

                if (hasOutline)
                {
                    Raylib.DrawRectangleLinesEx(rect, c.Width, line);
                }

                break;
        }
    }

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, Math.Max(0, r.Width - (2 * by)), Math.Max(0, r.Height - (2 * by)));

    private static void DrawEllipse(Vector2 centre, float rx, float ry, float width, RlColor fill, RlColor line, bool hasFill, bool hasOutline)
    {
        if (MathF.Abs(rx - ry) < 0.5f)
        {
            var r = Math.Min(rx, ry);
            if (hasFill)
            {
                Raylib.DrawCircleV(centre, r, fill);
            }

            if (hasOutline)
            {
                Raylib.DrawRing(centre, Math.Max(0, r - width), r, 0, 360, 0, line);
            }

            return;
        }

        if (hasFill)
        {
            Raylib.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rx, ry, fill);
        }

        if (hasOutline)
        {
            Raylib.DrawEllipseLines((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rx, ry, line);
        }
    }

    /// <summary>Rotated rectangles (rounded or not) as a polygon about their centre.</summary>
    private void DrawRotatedOutlineShape(in DrawCommand c, Rectangle rect, Vector2 centre, RlColor fill, RlColor line, bool hasFill, bool hasOutline)
    {
        var radius = c.Shape == ShapeKind.RoundedRectangle ? Math.Min(c.Radius, Math.Min(rect.Width, rect.Height) / 2) : 0;
        var count = BuildOutline(rect.Width / 2, rect.Height / 2, radius, centre, -c.Rotation * MathF.PI / 180f);
        if (hasFill)
        {
            for (var i = 0; i < count; i++)
            {
                Triangle(centre, outline[i], outline[(i + 1) % count], fill);
            }
        }

        if (hasOutline)
        {
            for (var i = 0; i < count; i++)
            {
                Raylib.DrawLineEx(outline[i], outline[(i + 1) % count], c.Width, line);
            }
        }
    }

    /// <summary>Fills <see cref="outline"/> with the shape's corners (window coordinates); returns the point count.</summary>
    private int BuildOutline(float halfW, float halfH, float radius, Vector2 centre, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var n = 0;
        Span<Vector2> corners = [new(halfW, halfH), new(-halfW, halfH), new(-halfW, -halfH), new(halfW, -halfH)];
        for (var k = 0; k < 4; k++)
        {
            var corner = corners[k];
            if (radius <= 0)
            {
                outline[n++] = Rotate(corner, sin, cos) + centre;
                continue;
            }

            var arcCentre = new Vector2(corner.X - (MathF.Sign(corner.X) * radius), corner.Y - (MathF.Sign(corner.Y) * radius));
            var startAngle = k * MathF.PI / 2;
            for (var s = 0; s <= RotatedCornerSegments; s++)
            {
                var t = startAngle + (s * MathF.PI / 2 / RotatedCornerSegments);
                var p = arcCentre + new Vector2(MathF.Cos(t) * radius, MathF.Sin(t) * radius);
                outline[n++] = Rotate(p, sin, cos) + centre;
            }
        }

        return n;
    }

    private static Vector2 Rotate(Vector2 p, float sin, float cos) => new((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));

    /// <summary>A filled triangle in whichever winding the batch expects.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0 || c.ColorA.A <= 0)
        {
            return;
        }

        var rect = WindowRect(in c);
        var size = c.FontSize;
        TextLayout.BreakLines(c.Text, size, rect.Width, c.Wrap, fonts, lines);
        var lineHeight = size * TextLayout.LineHeightFactor;
        var total = lines.Count * lineHeight;
        var top = c.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => rect.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => rect.Y + rect.Height - total,
            _ => rect.Y + ((rect.Height - total) / 2),
        };
        var colour = ToRl(c.ColorA);
        var glyphTop = (lineHeight - size) / 2;

        foreach (var line in lines)
        {
            var x = c.Align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => rect.X,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => rect.X + rect.Width - line.Width,
                _ => rect.X + ((rect.Width - line.Width) / 2),
            };
            for (var i = line.Start; i < line.End;)
            {
                var cp = TextLayout.CodepointAt(c.Text, i, out var length);
                i += length;
                if (cp < 32)
                {
                    continue;
                }

                fonts.DrawGlyph(cp, new Vector2(x, top + glyphTop), size, colour);
                x += fonts.Advance(cp, size);
            }

            top += lineHeight;
        }
    }

    private void DrawTexture(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.TexturePath))
        {
            return;
        }

        var texture = textures.Get(c.TexturePath);
        var rect = WindowRect(in c);
        if (texture.Id == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = new Rectangle(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2), rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(rect.Width / 2, rect.Height / 2), -c.Rotation, ToRl(c.ColorA));
    }

    private void PushClip(in DrawCommand c, int screenWidth, int screenHeight)
    {
        var x0 = (int)MathF.Floor(c.Min.X);
        var x1 = (int)MathF.Ceiling(c.Max.X);
        var y0 = (int)MathF.Floor(height - c.Max.Y);
        var y1 = (int)MathF.Ceiling(height - c.Min.Y);
        var clip = clips.Count > 0 ? clips[^1] : new ClipRect(0, 0, screenWidth, screenHeight);
        var next = new ClipRect(Math.Max(x0, clip.X0), Math.Max(y0, clip.Y0), Math.Min(x1, clip.X1), Math.Min(y1, clip.Y1));
        clips.Add(next);
        Apply(next);
    }

    private void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Apply(clips[^1]);
        }
    }

    private static void Apply(ClipRect r) =>
        Raylib.BeginScissorMode(r.X0, r.Y0, Math.Max(0, r.X1 - r.X0), Math.Max(0, r.Y1 - r.Y0));

    /// <summary>Window pixels, y down, max exclusive.</summary>
    private readonly record struct ClipRect(int X0, int Y0, int X1, int Y1);
}
