using System.Numerics;

namespace Knotless.Platform;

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
