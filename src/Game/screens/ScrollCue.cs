using System.Numerics;

namespace Game;

/// <summary>
/// A slim bar beside a vertical list that shows how much of it is in view and where: a list cut off at its last
/// visible row otherwise reads as complete. Hidden while everything fits.
/// </summary>
public sealed class ScrollCue : Component
{
    public ScrollArea? area;

    /// <summary>The bar itself, a child of the track it moves along (its anchors are set here).</summary>
    public UIRect? thumb;

    /// <summary>The shortest the bar gets, as a share of the track, so a long list still shows a grabbable mark.</summary>
    public float minShare = 0.08f;

    protected override void BeforeFirstFrame() => Follow();

    protected override void EveryFrame() => Follow();

    private void Follow()
    {
        if (!area.IsAlive() || thumb is null || !thumb.Owner.IsAlive())
        {
            return;
        }

        var share = area.VisibleShare.Y;
        var more = share < 1f;
        if (thumb.Owner.ActiveSelf != more)
        {
            thumb.Owner.SetActive(more);
        }

        if (!more)
        {
            return;
        }

        var length = Math.Max(share, minShare);

        // 1 reads as the top of the list in view, 0 as its end.
        var top = 1f - ((1f - length) * (1f - Math.Clamp(area.VerticalNormalizedPosition, 0f, 1f)));
        var min = new Vector2(0, top - length);
        var max = new Vector2(1, top);
        if (thumb.AnchorMin != min || thumb.AnchorMax != max)
        {
            thumb.AnchorMin = min;
            thumb.AnchorMax = max;
        }
    }
}
