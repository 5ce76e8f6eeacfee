using System.Numerics;

namespace Knotless.Platform;

/// <summary>An edge of the parent's rectangle, for <see cref="UIRect.SetInsetAndSizeFromParentEdge"/>.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The node of a UI element: anchors and pivot in the parent's rectangle, an anchored position and a size.
/// The rectangle spans the anchors' part of the parent plus <see cref="SizeDelta"/>; the pivot sits at the
/// anchor reference point (the anchors' box, lerped by the pivot) moved by <see cref="AnchoredPosition"/>.
/// The local position a node reports is derived from these, so world positions agree with the rectangle.
/// The root of a canvas is sized and placed by the canvas.
/// </summary>
public class UIRect : Node
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float depth;

    internal UIRect(SceneObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>The point of the rectangle that sits on the anchor reference point, 0..1 in each axis.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The anchored position with the local depth as z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition.X, anchoredPosition.Y, depth);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            depth = value.Z;
        }
    }

    /// <summary>Size added to the span of the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The canvas that sizes and places this rect, when it is a canvas root.</summary>
    internal Canvas? DrivingCanvas => Parent is UIRect ? null : Owner.GetComponent<Canvas>();

    /// <summary>The canvas whose root is this rect or one of its ancestors, or null outside any canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Node n = this;
            while (n.Parent is UIRect p)
            {
                n = p;
            }

            return n.Owner.GetComponent<Canvas>();
        }
    }

    public Vector2 Size
    {
        get
        {
            var canvas = DrivingCanvas;
            return canvas is not null ? canvas.CanvasSize : SizeIn(ParentRect());
        }
    }

    /// <summary>The rectangle in this node's own space (the pivot at the origin), before scale.</summary>
    public Rect LocalRect
    {
        get
        {
            var canvas = DrivingCanvas;
            if (canvas is not null)
            {
                var s = canvas.CanvasSize;
                return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
            }

            return RectOf(SizeIn(ParentRect()));
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var canvas = DrivingCanvas;
            if (canvas is not null)
            {
                return canvas.RootPosition;
            }

            var r = AnchorReference(ParentRect());
            return new Vector3(r.X + anchoredPosition.X, r.Y + anchoredPosition.Y, depth);
        }

        set
        {
            if (DrivingCanvas is not null)
            {
                // The screen places a canvas root.
                return;
            }

            var r = AnchorReference(ParentRect());
            anchoredPosition = new Vector2(value.X - r.X, value.Y - r.Y);
            depth = value.Z;
        }
    }

    public override Vector3 LocalScale
    {
        get => DrivingCanvas is { } canvas ? canvas.RootScale : base.LocalScale;
        set => base.LocalScale = value;
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up); the bounds when the node is turned.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = RootCanvas;
            var m = LocalToWorld;
            var r = LocalRect;
            var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            Vector2 sa, sb;
            if (canvas is null)
            {
                sa = new Vector2(a.X, a.Y);
                sb = new Vector2(b.X, b.Y);
            }
            else
            {
                sa = canvas.WorldToScreen(a);
                sb = canvas.WorldToScreen(b);
            }

            return Rect.FromMinMax(Vector2.Min(sa, sb), Vector2.Max(sa, sb));
        }
    }

    /// <summary>The rectangle in the root canvas's units, origin at the canvas's bottom-left corner.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas is null || canvas.Owner.Rect is not { } root)
            {
                return LocalRect;
            }

            var toRoot = LocalToWorld;
            if (Matrix4x4.Invert(root.LocalToWorld, out var inv))
            {
                toRoot *= inv;
            }

            var r = LocalRect;
            var half = canvas.CanvasSize * 0.5f;
            var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), toRoot);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), toRoot);
            var min = Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)) + half;
            var max = Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)) + half;
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Anchors this rect to one edge of its parent, <paramref name="inset"/> away from it, with
    /// <paramref name="size"/> along that axis. The other axis is left as it is.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var horizontal = edge is RectEdge.Left or RectEdge.Right;
        var axis = horizontal ? 0 : 1;
        var far = edge is RectEdge.Right or RectEdge.Top;
        var anchor = far ? 1f : 0f;
        SetComponent(ref anchorMin, axis, anchor);
        SetComponent(ref anchorMax, axis, anchor);
        SetComponent(ref sizeDelta, axis, size);
        var p = axis == 0 ? pivot.X : pivot.Y;
        var pos = far ? -inset - (size * (1 - p)) : inset + (size * p);
        SetComponent(ref anchoredPosition, axis, pos);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect().Size;
        if (axis == RectAxis.Horizontal)
        {
            sizeDelta.X = size - (parent.X * (anchorMax.X - anchorMin.X));
        }
        else
        {
            sizeDelta.Y = size - (parent.Y * (anchorMax.Y - anchorMin.Y));
        }
    }

    /// <summary>The size for a parent rectangle already measured, without walking up the hierarchy.</summary>
    internal Vector2 SizeWithin(Rect parentRect) => DrivingCanvas is { } canvas ? canvas.CanvasSize : SizeIn(parentRect);

    /// <summary>Size and local position for a parent rectangle, without walking up the hierarchy.</summary>
    internal void Resolve(Rect parentRect, out Rect rect, out Vector3 localPosition)
    {
        var canvas = DrivingCanvas;
        if (canvas is not null)
        {
            var s = canvas.CanvasSize;
            rect = new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
            localPosition = canvas.RootPosition;
            return;
        }

        rect = RectOf(SizeIn(parentRect));
        var r = AnchorReference(parentRect);
        localPosition = new Vector3(r.X + anchoredPosition.X, r.Y + anchoredPosition.Y, depth);
    }

    internal override void CopyPlacementFrom(Node other)
    {
        base.CopyPlacementFrom(other);
        if (other is UIRect r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
            depth = r.depth;
        }
    }

    private Rect ParentRect() => Parent is UIRect p ? p.LocalRect : default;

    private Vector2 SizeIn(Rect parentRect) => (parentRect.Size * (anchorMax - anchorMin)) + sizeDelta;

    private Rect RectOf(Vector2 size) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    private Vector2 AnchorReference(Rect parentRect)
    {
        var a = anchorMin + ((anchorMax - anchorMin) * pivot);
        return parentRect.Min + (parentRect.Size * a);
    }

    private static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
