using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// Shows part of a larger <see cref="content"/> rect through a <see cref="viewport"/> (its own rect when not
/// set), clipped to the viewport. The content moves by dragging and by the wheel along the enabled axes and
/// stays within its bounds; moved past them by code (a jump, a tween), it is brought back once per frame.
/// <see cref="onValueChanged"/> reports the normalized position whenever the content has moved, whoever
/// moved it, once per frame.
/// </summary>
public sealed class ScrollArea : Component, IDragHandler, IWheelHandler
{
    public UIRect? content;
    public UIRect? viewport;
    public bool horizontal = true;
    public bool vertical = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelSensitivity = 40f;

    /// <summary>Whether drawing (and the pointer) is limited to the viewport.</summary>
    public bool clipContent = true;

    public EditorEvent<Vector2> onValueChanged = new();

    private bool hasLast;
    private Rect lastContent;
    private Rect lastView;

    private UIRect? View => viewport ?? Owner.Rect;

    /// <summary>
    /// (0, 0) when the content's bottom-left corner lies on the viewport's, (1, 1) when its top-right does.
    /// An axis along which the content does not exceed the viewport reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => Bounds(out var view, out var c) ? new Vector2(Normalized(view, c, 0), Normalized(view, c, 1)) : Vector2.Zero;
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// The share of the content the viewport shows along each axis, 0..1; 1 where the content fits (or is missing),
    /// so a reader can tell at once whether there is anything more to see.
    /// </summary>
    public Vector2 VisibleShare =>
        Bounds(out var view, out var c) ? new Vector2(Share(view.Width, c.Width), Share(view.Height, c.Height)) : Vector2.One;

    void IDragHandler.OnDragStart(PointerEvent e)
    {
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        var scale = PixelsPerUnit();
        var d = e.Delta / scale;
        Shift(new Vector2(horizontal ? d.X : 0, vertical ? d.Y : 0));
    }

    void IDragHandler.OnDragEnd(PointerEvent e)
    {
    }

    void IWheelHandler.OnWheel(PointerEvent e)
    {
        var amount = e.WheelDelta * wheelSensitivity;
        if (vertical)
        {
            Shift(new Vector2(0, -amount));
        }
        else if (horizontal)
        {
            Shift(new Vector2(amount, 0));
        }
    }

    protected override void WhenEnabled()
    {
        hasLast = false;
        UIEventSystem.Current?.Register(this);
    }

    protected override void WhenDisabled() => UIEventSystem.Current?.Unregister(this);

    /// <summary>Raises <see cref="onValueChanged"/> when the content or viewport moved since the last look.</summary>
    internal void ReportIfMoved()
    {
        if (!Bounds(out var view, out var c))
        {
            return;
        }

        if (KeepInBounds(view, c))
        {
            Bounds(out view, out c);
        }

        var moved = hasLast && (c != lastContent || view != lastView);
        hasLast = true;
        lastContent = c;
        lastView = view;
        if (moved)
        {
            onValueChanged.Invoke(new Vector2(Normalized(view, c, 0), Normalized(view, c, 1)));
        }
    }

    /// <summary>Moves the content by a distance in viewport units, kept within its bounds.</summary>
    private void Shift(Vector2 delta)
    {
        if (!Bounds(out var view, out var c))
        {
            return;
        }

        var target = c.Min + delta;
        target.X = Limit(target.X, c.X, view.X, c.Width - view.Width);
        target.Y = Limit(target.Y, c.Y, view.Y, c.Height - view.Height);
        MoveContent(target - c.Min);

        static float Limit(float wanted, float current, float viewMin, float hidden) =>
            hidden <= 0 ? current : Math.Clamp(wanted, viewMin - hidden, viewMin);
    }

    /// <summary>
    /// Moves content that lies past its bounds on an enabled axis back to the nearest bound; true when it moved.
    /// Content that fits in the viewport is kept wholly inside it: a list that shrank while scrolled to its end
    /// would otherwise stay where it was, its first items cut off with nothing left to scroll.
    /// </summary>
    private bool KeepInBounds(Rect view, Rect c)
    {
        var delta = new Vector2(
            horizontal ? Overshoot(c.X, view.X, c.Width - view.Width) : 0,
            vertical ? Overshoot(c.Y, view.Y, c.Height - view.Height) : 0);
        MoveContent(delta);
        return delta != Vector2.Zero;

        static float Overshoot(float min, float viewMin, float hidden) =>
            Math.Clamp(min, Math.Min(viewMin, viewMin - hidden), Math.Max(viewMin, viewMin - hidden)) - min;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var view, out var c))
        {
            return;
        }

        var hidden = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (hidden <= 0)
        {
            return;
        }

        var targetMin = (axis == 0 ? view.X : view.Y) - (value * hidden);
        var delta = targetMin - (axis == 0 ? c.X : c.Y);
        MoveContent(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
    }

    private static float Share(float view, float content) => content > view && content > 0 ? view / content : 1f;

    private static float Normalized(Rect view, Rect c, int axis)
    {
        var hidden = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        if (hidden <= 0)
        {
            return 0;
        }

        return ((axis == 0 ? view.X : view.Y) - (axis == 0 ? c.X : c.Y)) / hidden;
    }

    /// <summary>The viewport's rect and the content's rect, both in the viewport's space.</summary>
    private bool Bounds(out Rect view, out Rect contentRect)
    {
        view = default;
        contentRect = default;
        var v = View;
        if (v is null || !content.IsAliveRect())
        {
            return false;
        }

        view = v.LocalRect;
        var toView = content!.LocalToWorld;
        if (Matrix4x4.Invert(v.LocalToWorld, out var inv))
        {
            toView *= inv;
        }

        var r = content.LocalRect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), toView);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), toView);
        contentRect = Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        return true;
    }

    private void MoveContent(Vector2 viewDelta)
    {
        if (viewDelta == Vector2.Zero || content is null || View is not { } v)
        {
            return;
        }

        var d = new Vector3(viewDelta, 0);
        if (content.Parent is { } parent && parent != v && Matrix4x4.Invert(parent.LocalToWorld, out var inv))
        {
            d = Vector3.TransformNormal(d, v.LocalToWorld * inv);
        }

        content.AnchoredPosition += new Vector2(d.X, d.Y);
    }

    private float PixelsPerUnit()
    {
        if (View is not { } v)
        {
            return 1f;
        }

        var local = v.LocalRect.Width;
        var screen = v.ScreenRect.Width;
        return local > 0 && screen > 0 ? screen / local : 1f;
    }
}
