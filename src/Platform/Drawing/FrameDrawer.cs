/*
 * Build is the entry point: it runs the UI layout, sets the background, then fills the list
 * through DrawWorld and DrawUI. DrawWorld collects renderers into a flat list, sorts it and
 * projects each one to pixels, while DrawUI replays the items produced by the UIWalker. Sprite
 * renderers and UI images meet in DrawSprite, which picks the command to emit. The working buffers
 * are static, so two builds must not overlap.
 */
using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// Turns the world into the draw list of one frame. First the world objects seen by the main camera
/// (sprite renderers and line renderers, by sorting order and then hierarchy order), then every canvas's
/// UI (canvases by sorting order then hierarchy order, each tree depth-first, clipped to scroll areas'
/// viewports). Reuses its buffers, so a steady frame allocates nothing.
/// </summary>
public static class FrameDrawer
{
    private static readonly List<WorldItem> WorldItems = new(1024);
    /// <summary>
    /// Not readonly because the sort takes it by ref.
    /// </summary>
    private static WorldItem[] sortBuffer = new WorldItem[1024];
    private static readonly UIWalker Walker = new();

    public static void Build(World world, DrawList list)
    {
        list.Clear();
        // Has to come before DrawUI, whose walk reads the UI after layout. Without an event system
        // no layout runs here.
        world.GetSystem<UIEventSystem>()?.Layout.Run();

        var camera = Camera.Drawing;
        // With no live camera the default background is used and world objects are skipped, but
        // the UI is still drawn.
        list.Background = camera?.backgroundColor ?? Camera.DefaultBackground;
        if (camera is not null)
        {
            DrawWorld(world, list, camera);
        }

        DrawUI(world, list);
    }

    private static void DrawWorld(World world, DrawList list, Camera camera)
    {
        WorldItems.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }

        // Items were collected in hierarchy order, and ties keep it: A, B, C with orders 1, 0, 1
        // are drawn as B, A, C.
        StableSort.ByKey<WorldItem, WorldItem>(WorldItems, ref sortBuffer);
        var toScreen = camera.WorldToScreenMatrix();
        // Line widths and dash lengths are world lengths that do not pass through the matrix, so
        // they need this factor. An orthographicSize of 5 on a screen 1000 pixels high gives 500 /
        // 5 = 100.
        var ppu = camera.PixelsPerUnit;
        for (var i = 0; i < WorldItems.Count; i++)
        {
            switch (WorldItems[i].Renderer)
            {
                case SpriteRenderer s:
                    DrawSpriteRenderer(list, s, toScreen);
                    break;
                case LineRenderer l:
                    DrawLine(list, l, toScreen, ppu);
                    break;
            }
        }

        // Emptied again so that this static list does not hold on to renderers between frames.
        WorldItems.Clear();
    }

    private static void Collect(SceneObject o)
    {
        // Returning here also leaves out the whole subtree, whatever the children's own state.
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is SpriteRenderer s)
            {
                WorldItems.Add(new WorldItem(s, s.sortingOrder, WorldItems.Count));
            }
            else if (c is LineRenderer l)
            {
                WorldItems.Add(new WorldItem(l, l.sortingOrder, WorldItems.Count));
            }
        }

        var node = o.Node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i).Owner);
        }
    }

    private static void DrawSpriteRenderer(DrawList list, SpriteRenderer r, Matrix4x4 toScreen)
    {
        // Row vectors: the leftmost matrix applies first, so local goes to world and then to
        // screen.
        var m = r.Node.LocalToWorld * toScreen;
        var size = r.DrawSize;
        var center = Vector3.Transform(Vector3.Zero, m);
        // TransformNormal ignores translation, so ax and ay are one local unit along each axis, in
        // pixels. If ax is 200 long, a DrawSize.X of 0.5 becomes 100 pixels.
        var ax = Vector3.TransformNormal(Vector3.UnitX, m);
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        var px = new Vector2(size.X * Length(ax), size.Y * Length(ay));
        // Angle of the sprite's x axis on screen: (0, 100) gives 90 degrees. An axis without a y
        // part gives 0, whichever way it points.
        var rotation = ax.Y == 0 ? 0f : MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        DrawSprite(list, r.sprite, new Vector2(center.X, center.Y), px, rotation, r.color);
    }

    private static void DrawLine(DrawList list, LineRenderer l, Matrix4x4 toScreen, float ppu)
    {
        var points = l.positions;
        var n = points.Count;
        // Besides having no segment to draw, fewer points would make the divisor last zero or
        // negative.
        if (n < 2)
        {
            return;
        }

        var m = l.useWorldSpace ? toScreen : l.Node.LocalToWorld * toScreen;
        var tint = l.material?.color ?? Color.White;
        var last = n - 1;
        var a = Vector3.Transform(points[0], m);
        for (var i = 0; i < last; i++)
        {
            var b = Vector3.Transform(points[i + 1], m);
            // Progress counts points, not distance: with three points the first segment covers 0
            // to 0.5 however long it is.
            var t0 = (float)i / last;
            var t1 = (float)(i + 1) / last;
            // A command carries one width, so a segment gets the mean of its two ends. Widths 0.1
            // to 0.3 over three points give the first segment (0.1 + 0.2) / 2 = 0.15 units, or 15
            // pixels at 100 pixels per unit.
            var width = (Lerp(l.startWidth, l.endWidth, t0) + Lerp(l.startWidth, l.endWidth, t1)) * 0.5f * ppu;
            var from = new Vector2(a.X, a.Y);
            var to = new Vector2(b.X, b.Y);
            var c0 = Color.Lerp(l.startColor, l.endColor, t0) * tint;
            var c1 = Color.Lerp(l.startColor, l.endColor, t1) * tint;
            var dash = (l.material?.dashLength ?? 0f) * ppu;
            if (dash > 0)
            {
                // The pattern starts afresh at each segment, so every corner begins with a dash.
                Dashes(list, from, to, width, c0, c1, dash);
            }
            else
            {
                list.Line(from, to, width, c0, c1);
            }

            a = b;
        }
    }

    /// <summary>Dashes of <paramref name="dash"/> pixels with gaps as long, the first starting at <paramref name="from"/>.</summary>
    private static void Dashes(DrawList list, Vector2 from, Vector2 to, float width, Color c0, Color c1, float dash)
    {
        var length = Vector2.Distance(from, to);
        if (length <= 0)
        {
            return;
        }

        // Needs a dash above zero, which DrawLine checks, or s would never advance. A length of 25
        // with dashes of 10 gives 0 to 10 and a shortened 20 to 25.
        for (var s = 0f; s < length; s += 2 * dash)
        {
            var e = MathF.Min(s + dash, length);
            var ts = s / length;
            var te = e / length;
            // Colours are sampled at the dash's own ends, so the gradient runs on across the gaps.
            list.Line(Vector2.Lerp(from, to, ts), Vector2.Lerp(from, to, te), width, Color.Lerp(c0, c1, ts), Color.Lerp(c0, c1, te));
        }
    }

    private static void DrawUI(World world, DrawList list)
    {
        // Walk must come first, as it fills Items; their order is kept because clip items affect
        // those after them.
        Walker.Walk(world);
        var items = Walker.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case UIItemKind.PushClip:
                    list.PushClip(item.Clip.Min, item.Clip.Max);
                    break;
                case UIItemKind.PopClip:
                    list.PopClip();
                    break;
                default:
                    DrawGraphic(list, item);
                    break;
            }
        }
    }

    private static void DrawGraphic(DrawList list, in UIItem item)
    {
        switch (item.Graphic)
        {
            case Image image:
                DrawSprite(list, image.sprite, item.Center, item.Size, item.Rotation, image.DrawColor);
                break;
            case SkeletonGraphic skeleton:
                skeleton.Draw(list, item);
                break;
            // An empty label matches no case and adds no command.
            case TextLabel label when !string.IsNullOrEmpty(label.text):
                var half = item.Size * 0.5f;
                list.Text(label.text, item.Center - half, item.Center + half, label.fontSize * item.PixelScale, label.DrawColor, label.alignment, label.wrap);
                break;
        }
    }

    /// <summary>A sprite over a screen rectangle; a plain rectangle of the tint without a sprite.</summary>
    internal static void DrawSprite(DrawList list, Sprite? sprite, Vector2 center, Vector2 size, float rotation, Color tint)
    {
        var half = size * 0.5f;
        var min = center - half;
        var max = center + half;
        if (sprite is null)
        {
            if (tint.A > 0)
            {
                list.Shape(ShapeKind.Rectangle, min, max, tint, Color.Clear, 0, 0, rotation);
            }

            return;
        }

        // An image takes precedence: the sprite's fill, outline and corner radius play no part.
        if (sprite.TexturePath is { } path)
        {
            list.Texture(path, min, max, tint, rotation);
            return;
        }

        var fill = sprite.fill * tint;
        var outline = sprite.outline * tint;
        // An invisible outline gets width 0, so the check below can skip a shape with nothing to
        // show.
        var outlineWidth = outline.A > 0 ? sprite.outlineWidth : 0;
        if (fill.A <= 0 && (outlineWidth <= 0 || outline.A <= 0))
        {
            return;
        }

        // Outline and corners are authored in the sprite's own pixels and scale with the drawn size.
        var k = MathF.Min(sprite.width > 0 ? size.X / sprite.width : 1f, sprite.height > 0 ? size.Y / sprite.height : 1f);
        // The smaller ratio keeps outline and corners in proportion on a stretched sprite: 64×64
        // drawn at 128×192 gives min(2, 3) = 2, so an outline of 3 becomes 6 pixels.
        list.Shape(sprite.shape, min, max, fill, outline, outlineWidth * k, sprite.cornerRadius * k, rotation);
    }

    /// <summary>
    /// Leaves z out, because only the length on the screen plane matters.
    /// </summary>
    private static float Length(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private readonly record struct WorldItem(Component Renderer, int SortingOrder, int Sequence) : ISortKey<WorldItem>
    {
        /// <summary>
        /// The sort key; lower orders come first and so end up underneath.
        /// </summary>
        public static int Of(in WorldItem item) => item.SortingOrder;
    }
}
