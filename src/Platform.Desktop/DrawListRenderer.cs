/*
 * Turns a list of draw commands into Raylib calls in two passes: the first gathers the characters
 * of all texts into the font atlas, the second draws in list order, so later commands cover
 * earlier ones. Draw stores the screen height before anything else, because the coordinate helpers
 * flip y with it. Clip commands work as a stack whose top is the active scissor rectangle. The
 * line, point and clip buffers are kept between calls to avoid allocating, so one instance draws
 * one list at a time, between Raylib's begin and end of a frame.
 */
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
    private readonly List<ClipRect> clips = new(16);
    private readonly List<TextLine> lines = new(32);
    /// <summary>
    /// Scratch corner points, overwritten by each shape that is drawn as a polygon; only the first
    /// count entries belong to the current shape.
    /// </summary>
    private readonly Vector2[] outer = new Vector2[ShapeGeometry.MaxPoints];
    private readonly Vector2[] inner = new Vector2[ShapeGeometry.MaxPoints];
    private float height;

    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        height = screenHeight;
        // The span looks straight into the list's storage, so no command may be added or removed
        // until drawing ends.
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

        // A list that ends with a clip still pushed would otherwise leave the scissor on for
        // whatever is drawn next, such as the fading scene.
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes after rounding, so out-of-range channels saturate: 0.5 gives 128, 1.2 gives
    /// 306 and then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private Vector2 Flip(Vector2 p) => new(p.X, height - p.Y);

    /// <summary>The command's rectangle in window coordinates (top-left, size).</summary>
    private Rectangle WindowRect(in DrawCommand c) =>
        new(c.Min.X, height - c.Max.Y, c.Max.X - c.Min.X, c.Max.Y - c.Min.Y);

    private void DrawLine(in DrawCommand c)
    {
        // One transparent end is not enough to skip the line, since it still fades towards the
        // visible one.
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
        // The scale below divides by the length, so a line without length must leave here.
        if (length <= 0)
        {
            return;
        }

        // The same strip as a solid line, with the colour blended from end to end.
        var scale = c.Width / (2 * length);
        // At right angles to the line and half its width long: for a delta of (10, 0) and width 4
        // the scale is 0.2 and the radius (0, 2).
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        var s0 = a - radius;
        var s1 = a + radius;
        var s2 = b - radius;
        var s3 = b + radius;
        var start = ToRl(c.ColorA);
        var end = ToRl(c.ColorB);
        // Two triangles sharing the diagonal from s1 to s2, both turning the same way; the GPU
        // blends the colours between the ends.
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
        // Rlgl gives a vertex the colour current at that moment, so the colour has to be set
        // first.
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
        // Tested after conversion to bytes, so an alpha that rounds to 0 counts as invisible.
        var hasFill = fill.A > 0;
        var hasOutline = c.Width > 0 && line.A > 0;
        if (!hasFill && !hasOutline)
        {
            return;
        }

        // A rounded rectangle without a radius is drawn as a plain one.
        var rounded = c.Shape == ShapeKind.RoundedRectangle && c.Radius > 0;
        if (c.Shape != ShapeKind.Circle && !rounded && c.Rotation == 0)
        {
            // Raylib's own axis-aligned rectangles already draw their outline inside.
            if (hasFill)
            {
                Raylib.DrawRectangleRec(rect, fill);
            }

            if (hasOutline)
            {
                Raylib.DrawRectangleLinesEx(rect, c.Width, line);
            }

            return;
        }

        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var halfW = rect.Width / 2;
        var halfH = rect.Height / 2;
        // Capped so that the inner polygon cannot turn inside out: a 100 by 20 shape with an
        // outline of 30 gets 10, which brings the inner half height to 0.
        var width = Math.Min(c.Width, Math.Min(halfW, halfH));
        // Degrees to radians, negated because flipping y reverses the direction of turning.
        var angle = -c.Rotation * MathF.PI / 180f;
        int count;
        if (c.Shape == ShapeKind.Circle)
        {
            var segments = ShapeGeometry.EllipseSegments(halfW, halfH);
            count = ShapeGeometry.Ellipse(centre, halfW, halfH, angle, segments, outer);
            if (hasOutline)
            {
                // The inner ellipse takes the outer one's segment count, so that points with the
                // same index face each other across the outline.
                ShapeGeometry.Ellipse(centre, halfW - width, halfH - width, angle, segments, inner);
            }
        }
        else
        {
            var radius = rounded ? Math.Min(c.Radius, Math.Min(halfW, halfH)) : 0;
            var corners = ShapeGeometry.CornerSegments(radius);
            count = ShapeGeometry.RoundedRectangle(centre, halfW, halfH, radius, angle, corners, outer);
            if (hasOutline)
            {
                ShapeGeometry.RoundedRectangle(centre, halfW - width, halfH - width, radius - width, angle, corners, inner);
            }
        }

        // The polygons turn one way (see ShapeGeometry); each triangle is given in the order the batch keeps.
        Rlgl.Begin(DrawMode.Triangles);
        // A fan around the centre that closes by wrapping the last point to the first. It reaches
        // the outer edge and is drawn first, so a translucent outline blends over the fill.
        if (hasFill)
        {
            for (var i = 0; i < count; i++)
            {
                var next = outer[i + 1 == count ? 0 : i + 1];
                Vertex(centre, fill);
                Vertex(next, fill);
                Vertex(outer[i], fill);
            }
        }

        if (hasOutline)
        {
            // Each step fills the piece of the ring between points i and j with two triangles that
            // share the diagonal from outer i to inner j.
            for (var i = 0; i < count; i++)
            {
                var j = i + 1 == count ? 0 : i + 1;
                Vertex(outer[i], line);
                Vertex(inner[j], line);
                Vertex(outer[j], line);
                Vertex(outer[i], line);
                Vertex(inner[i], line);
                Vertex(inner[j], line);
            }
        }

        Rlgl.End();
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
        // With a rectangle 100 high and 60 of text, the first line starts at 0, 20 or 40 below the
        // top for upper, middle or lower. Text taller than the rectangle gives a negative offset
        // except for upper, and spills out.
        var top = c.Align switch
        {
            Alignment.UpperLeft or Alignment.UpperCenter or Alignment.UpperRight => rect.Y,
            Alignment.LowerLeft or Alignment.LowerCenter or Alignment.LowerRight => rect.Y + rect.Height - total,
            _ => rect.Y + ((rect.Height - total) / 2),
        };
        var colour = ToRl(c.ColorA);
        // Splits the line's extra height evenly above and below the glyphs.
        var glyphTop = (lineHeight - size) / 2;

        foreach (var line in lines)
        {
            var x = c.Align switch
            {
                Alignment.UpperLeft or Alignment.MiddleLeft or Alignment.LowerLeft => rect.X,
                Alignment.UpperRight or Alignment.MiddleRight or Alignment.LowerRight => rect.X + rect.Width - line.Width,
                _ => rect.X + ((rect.Width - line.Width) / 2),
            };
            // The step is the length CodepointAt reports, so a character stored as two chars is
            // drawn once.
            for (var i = line.Start; i < line.End;)
            {
                var cp = TextLayout.CodepointAt(c.Text, i, out var length);
                i += length;
                // Control characters such as tabs and line ends draw nothing and do not move x.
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
        // Raylib turns the picture about the origin point, so the destination is placed by its
        // centre and the origin is half the size. A 40 by 30 rectangle at (10, 20) goes to (30,
        // 35) with origin (20, 15).
        var dest = new Rectangle(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2), rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(rect.Width / 2, rect.Height / 2), -c.Rotation, ToRl(c.ColorA));
    }

    private void PushClip(in DrawCommand c, int screenWidth, int screenHeight)
    {
        // Edges round outwards so that partly covered pixels stay visible: a left edge of 10.4
        // becomes 10, a right edge of 20.2 becomes 21.
        var x0 = (int)MathF.Floor(c.Min.X);
        var x1 = (int)MathF.Ceiling(c.Max.X);
        var y0 = (int)MathF.Floor(height - c.Max.Y);
        var y1 = (int)MathF.Ceiling(height - c.Min.Y);
        var clip = clips.Count > 0 ? clips[^1] : new ClipRect(0, 0, screenWidth, screenHeight);
        // Intersected with the enclosing clip, so a nested clip can only shrink the area. Clips
        // that do not meet give a maximum below the minimum, which Apply turns into an empty area.
        var next = new ClipRect(Math.Max(x0, clip.X0), Math.Max(y0, clip.Y0), Math.Min(x1, clip.X1), Math.Min(y1, clip.Y1));
        clips.Add(next);
        Apply(next);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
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
            // Raylib holds a single scissor rectangle, so the enclosing one has to be set again.
            Apply(clips[^1]);
        }
    }

    private static void Apply(ClipRect r) =>
        Raylib.BeginScissorMode(r.X0, r.Y0, Math.Max(0, r.X1 - r.X0), Math.Max(0, r.Y1 - r.Y0));

    /// <summary>Window pixels, y down, max exclusive.</summary>
    private readonly record struct ClipRect(int X0, int Y0, int X1, int Y1);
}
