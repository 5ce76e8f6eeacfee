using System.Numerics;

namespace Knotless.Platform;

/// <summary>Space kept free inside a layout group's rect, in canvas units.</summary>
public sealed class Padding
{
    public float left;
    public float right;
    public float top;
    public float bottom;
}

/// <summary>
/// Places the active UI children of its object, in sibling order, every frame before drawing (and on
/// <see cref="Arrange"/>). Children are anchored to the top-left corner of the group's rect.
/// </summary>
public abstract class LayoutGroup : Component
{
    private static readonly List<UIRect> Scratch = new(64);

    public Padding padding = new();

    public Alignment childAlignment = Alignment.UpperLeft;

    // The group's own rect, measured once per pass: every child's size depends on it, and a long list
    // would otherwise walk up the hierarchy once per child.
    private Rect groupRect;

    /// <summary>Lays the children out now.</summary>
    public void Arrange()
    {
        if (Owner.Rect is not { } self)
        {
            return;
        }

        var children = CollectChildren(self);
        var rect = self.LocalRect;
        groupRect = rect;
        var available = new Vector2(
            MathF.Max(0, rect.Width - padding.left - padding.right),
            MathF.Max(0, rect.Height - padding.top - padding.bottom));
        ArrangeChildren(children, available);
        children.Clear();
    }

    /// <summary>The size the children need, padding included; what a <see cref="SizeFitter"/> gives the rect.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            if (Owner.Rect is not { } self)
            {
                return Vector2.Zero;
            }

            var children = CollectChildren(self);
            groupRect = self.LocalRect;
            var content = ContentSize(children);
            children.Clear();
            return content + new Vector2(padding.left + padding.right, padding.top + padding.bottom);
        }
    }

    protected abstract void ArrangeChildren(List<UIRect> children, Vector2 available);

    protected abstract Vector2 ContentSize(List<UIRect> children);

    /// <summary>0, 0.5 or 1 across, for the alignment's column.</summary>
    protected float AlignX => (int)childAlignment % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down from the top, for the alignment's row.</summary>
    protected float AlignY => (int)childAlignment / 3 * 0.5f;

    /// <summary>A child's size in the group's rect as it stands for this pass.</summary>
    protected Vector2 SizeOf(UIRect child) => child.SizeWithin(groupRect);

    /// <summary>Places a child by its top-left corner, measured from the group's top-left corner inside the padding.</summary>
    protected void Place(UIRect child, float x, float y, float width, float height)
    {
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, padding.left + x, width);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, padding.top + y, height);
    }

    protected override void WhenEnabled() => UIEventSystem.Current?.Layout.Register(this);

    protected override void WhenDisabled() => UIEventSystem.Current?.Layout.Unregister(this);

    private static List<UIRect> CollectChildren(UIRect self)
    {
        var list = Scratch;
        list.Clear();
        for (var i = 0; i < self.ChildCount; i++)
        {
            if (self.GetChild(i) is UIRect r && r.Owner.ActiveSelf && !r.Owner.IsDestroyed)
            {
                list.Add(r);
            }
        }

        return list;
    }
}

/// <summary>A vertical or horizontal stack of children.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>The group sets the children's widths: the full width of a vertical stack, an equal share of a horizontal one.</summary>
    public bool childControlWidth;

    /// <summary>The group sets the children's heights: an equal share of a vertical stack, the full height of a horizontal one.</summary>
    public bool childControlHeight;

    protected abstract bool Vertical { get; }

    protected override void ArrangeChildren(List<UIRect> children, Vector2 available)
    {
        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var main = Vertical ? 1 : 0;
        var controlMain = Vertical ? childControlHeight : childControlWidth;
        var controlCross = Vertical ? childControlWidth : childControlHeight;
        var availMain = Vertical ? available.Y : available.X;
        var availCross = Vertical ? available.X : available.Y;
        var share = MathF.Max(0, (availMain - (spacing * (n - 1))) / n);

        var total = spacing * (n - 1);
        for (var i = 0; i < n; i++)
        {
            total += controlMain ? share : Axis(SizeOf(children[i]), main);
        }

        var alignMain = Vertical ? AlignY : AlignX;
        var alignCross = Vertical ? AlignX : AlignY;
        var along = (availMain - total) * alignMain;
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var size = SizeOf(child);
            var m = controlMain ? share : Axis(size, main);
            var c = controlCross ? availCross : Axis(size, 1 - main);
            var across = (availCross - c) * alignCross;
            if (Vertical)
            {
                Place(child, across, along, c, m);
            }
            else
            {
                Place(child, along, across, m, c);
            }

            along += m + spacing;
        }
    }

    protected override Vector2 ContentSize(List<UIRect> children)
    {
        var main = Vertical ? 1 : 0;
        float sum = 0, max = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = SizeOf(children[i]);
            sum += Axis(s, main);
            max = MathF.Max(max, Axis(s, 1 - main));
        }

        if (children.Count > 1)
        {
            sum += spacing * (children.Count - 1);
        }

        return Vertical ? new Vector2(max, sum) : new Vector2(sum, max);
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>Stacks children top to bottom in sibling order.</summary>
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => true;
}

/// <summary>Stacks children left to right in sibling order.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => false;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    protected override void ArrangeChildren(List<UIRect> children, Vector2 available)
    {
        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var columns = Columns(n, available.X);
        var rows = (n + columns - 1) / columns;
        var usedColumns = Math.Min(columns, n);
        var width = (usedColumns * cellSize.X) + ((usedColumns - 1) * spacing.X);
        var height = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        var x0 = (available.X - width) * AlignX;
        var y0 = (available.Y - height) * AlignY;
        for (var i = 0; i < n; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], x0 + (col * (cellSize.X + spacing.X)), y0 + (row * (cellSize.Y + spacing.Y)), cellSize.X, cellSize.Y);
        }
    }

    protected override Vector2 ContentSize(List<UIRect> children)
    {
        var n = children.Count;
        if (n == 0)
        {
            return Vector2.Zero;
        }

        var width = Owner.Rect is { } r ? r.Size.X - padding.left - padding.right : 0;
        var columns = Columns(n, width);
        var rows = (n + columns - 1) / columns;
        var used = Math.Min(columns, n);
        return new Vector2((used * cellSize.X) + ((used - 1) * spacing.X), (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
    }

    private int Columns(int n, float availableWidth)
    {
        var count = Math.Max(1, constraintCount);
        return constraint switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => Math.Max(1, (n + count - 1) / count),
            _ => Math.Max(1, (int)MathF.Floor((availableWidth + spacing.X) / MathF.Max(1e-3f, cellSize.X + spacing.X))),
        };
    }
}

public enum FitMode
{
    Unconstrained,

    /// <summary>The rect takes the size its layout group's children need.</summary>
    PreferredSize,
}

/// <summary>Sizes its rect to what the layout group beside it needs (a scroll area's content, for instance).</summary>
public sealed class SizeFitter : Component
{
    public FitMode horizontalFit;
    public FitMode verticalFit = FitMode.PreferredSize;

    public void Fit()
    {
        if (Owner.Rect is not { } rect || Owner.GetComponent<LayoutGroup>() is not { } group)
        {
            return;
        }

        var size = group.PreferredSize;
        if (horizontalFit == FitMode.PreferredSize)
        {
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
        }
    }

    protected override void WhenEnabled() => UIEventSystem.Current?.Layout.Register(this);

    protected override void WhenDisabled() => UIEventSystem.Current?.Layout.Unregister(this);
}
