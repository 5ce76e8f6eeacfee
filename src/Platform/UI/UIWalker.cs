/*
 * Turns the scene's UI into a flat, back-to-front list of graphics and clip boundaries, and finds
 * the element under a point by scanning that list backwards. Walk collects and sorts the canvases,
 * then Visit recurses through each tree, handing down the parent's matrix and rectangle so that
 * sizes and positions are resolved without climbing the hierarchy. Visit and Place share the clip
 * stack. Items holds only the latest walk, and Raycast does a walk of its own, so it replaces the
 * list.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knotless.Platform;

/// <summary>
/// Lists every canvas's UI in drawing order: canvases by sorting order then hierarchy order, each tree
/// depth-first with an object's own graphics before its children. Later items lie on top. Reuses its buffers.
/// </summary>
internal sealed class UIWalker
{
    private readonly List<Canvas> canvases = new(8);
    private Canvas[] canvasBuffer = new Canvas[8];
    /// <summary>
    /// A stack in screen pixels. Each entry is already cut to the one below it, so the last alone
    /// is the clip in force.
    /// </summary>
    private readonly List<Rect> clips = new(8);

    public List<UIItem> Items { get; } = new(256);

    public void Walk(World world)
    {
        Items.Clear();
        canvases.Clear();
        // A walk cut short by an exception leaves its clips here, and they would crop this one.
        clips.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            FindCanvases(roots[i]);
        }

        // The sort must be stable: canvases of equal sorting order keep the hierarchy order in
        // which they were found.
        StableSort.ByKey<Canvas, CanvasOrder>(canvases, ref canvasBuffer);

        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.Owner.Rect is not { } root)
            {
                continue;
            }

            // A canvas root takes its size and position from the canvas, so the empty parent
            // rectangle passed below is not read.
            var parentWorld = root.Parent?.LocalToWorld ?? Matrix4x4.Identity;
            Visit(root, parentWorld, default, canvas.WorldToScreenMatrix(), null);
        }
    }

    /// <summary>The topmost element under a screen point that receives the pointer.</summary>
    public Graphic? Raycast(World world, Vector2 screen)
    {
        Walk(world);
        // The last item drawn lies on top, so the first hit from the end wins. Clip markers are
        // skipped because each graphic carries its own clip.
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            var item = Items[i];
            if (item.Kind == UIItemKind.Graphic && item.Graphic!.ReceivesPointer && item.Contains(screen))
            {
                return item.Graphic;
            }
        }

        return null;
    }

    private void FindCanvases(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        // The search stops at a canvas, so one nested inside it is not listed and its sorting
        // order has no effect here.
        if (o.Node is UIRect { Parent: not UIRect } && o.GetComponent<Canvas>() is { } canvas)
        {
            canvases.Add(canvas);
            return;
        }

        var node = o.Node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            FindCanvases(node.GetChild(i).Owner);
        }
    }

    private void Visit(UIRect node, Matrix4x4 parentWorld, Rect parentRect, Matrix4x4 toScreen, Node? pendingClip)
    {
        var owner = node.Owner;
        if (!owner.ActiveSelf || owner.IsDestroyed)
        {
            return;
        }

        node.Resolve(parentRect, out var rect, out var localPosition);
        Matrix4x4 world;
        var scale = node.LocalScale;
        var rotation = node.LocalRotation;
        if (rotation.IsIdentity && scale == Vector3.One)
        {
            // Most UI is neither turned nor scaled: only the translation changes, and a list of thousands of
            // rows is walked several times a frame.
            world = parentWorld;
            // The position goes through the parent's matrix instead of being added, since the
            // parent may be scaled or turned: under a scale of 2, a local x of 10 lands 20 from
            // the parent's origin.
            world.Translation = Vector3.Transform(localPosition, parentWorld);
        }
        else
        {
            world = Turned(scale, rotation, localPosition, parentWorld);
        }

        var screen = default(Matrix4x4);
        var hasScreen = false;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when g.IsActiveAndEnabled:
                    // Computed at the first live graphic and reused for the rest; objects without
                    // graphics or a clip skip the multiplication.
                    if (!hasScreen)
                    {
                        screen = Times(world, toScreen);
                        hasScreen = true;
                    }

                    Items.Add(Place(g, rect, screen));
                    break;
                case ScrollArea sa when sa.IsActiveAndEnabled && sa.clipContent:
                    // The viewport may be a descendant, so the clip waits, passed down the
                    // recursion, until that node is reached. Without a viewport this node clips
                    // its own children.
                    pendingClip = sa.viewport ?? (Node)node;
                    break;
            }
        }

        // Tested after the node's own graphics are listed, so the clip applies to its children
        // only.
        var clip = pendingClip == node;
        if (clip)
        {
            var r = ScreenBounds(rect, hasScreen ? screen : Times(world, toScreen));
            if (clips.Count > 0)
            {
                // A nested clip can only shrink: 50 to 200 inside 0 to 100 leaves 50 to 100.
                r = r.Intersect(clips[^1]);
            }

            clips.Add(r);
            Items.Add(new UIItem { Kind = UIItemKind.PushClip, Clip = r, Clipped = true });
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is UIRect child)
            {
                Visit(child, world, rect, toScreen, pendingClip);
            }
        }

        if (clip)
        {
            clips.RemoveAt(clips.Count - 1);
            // The pop carries the clip that is in force again, or none once the outermost has
            // ended.
            Items.Add(new UIItem { Kind = UIItemKind.PopClip, Clipped = clips.Count > 0, Clip = clips.Count > 0 ? clips[^1] : default });
        }
    }

    // The matrix arithmetic below is kept out of Visit: inlined there, it made the optimizing compile of that
    // per-frame method hold megabytes of compiler memory for the rest of the run.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Matrix4x4 Turned(Vector3 scale, Quaternion rotation, Vector3 position, Matrix4x4 parentWorld) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * parentWorld;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Matrix4x4 Times(Matrix4x4 a, Matrix4x4 b) => a * b;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Rect ScreenBounds(Rect rect, Matrix4x4 screen)
    {
        // A negative scale can swap the two corners, so min and max sort them out below.
        var a = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), screen);
        var b = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), screen);
        return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private UIItem Place(Graphic g, Rect rect, Matrix4x4 screen)
    {
        var center = Vector3.Transform(new Vector3(rect.Center, 0), screen);
        // Transforming the unit axes without translation gives pixels per unit as their lengths:
        // at a scale of 2, a width of 100 becomes 200.
        var ax = Vector3.TransformNormal(Vector3.UnitX, screen);
        var ay = Vector3.TransformNormal(Vector3.UnitY, screen);
        var sx = MathF.Sqrt((ax.X * ax.X) + (ax.Y * ax.Y));
        var sy = MathF.Sqrt((ay.X * ay.X) + (ay.Y * ay.Y));
        // A quarter turn sends the x axis to (0, 1), which gives 90 degrees. An exact 0 lets
        // UIItem.Contains skip turning the point back.
        var rotation = ax.Y == 0 ? 0f : MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        return new UIItem
        {
            Kind = UIItemKind.Graphic,
            Graphic = g,
            Center = new Vector2(center.X, center.Y),
            Size = new Vector2(rect.Width * sx, rect.Height * sy),
            Rotation = rotation,
            PixelScale = sy,
            Clipped = clips.Count > 0,
            Clip = clips.Count > 0 ? clips[^1] : default,
        };
    }

    private readonly struct CanvasOrder : ISortKey<Canvas>
    {
        public static int Of(in Canvas item) => item.sortingOrder;
    }
}
