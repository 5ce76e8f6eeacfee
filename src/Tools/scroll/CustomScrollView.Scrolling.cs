using System.Numerics;

namespace TOOLS;

/// <summary>Recycling of the loop items as the list scrolls, and the jumps and tweened scrolls.</summary>
public partial class CustomScrollView
{
    /// <summary>Whether the content's anchored position grows as later slots come into view.</summary>
    private bool Reversed => scrollType is ScrollType.up_down or ScrollType.right_left;

    /// <summary>0 for x, 1 for y, -1 when the scroll area scrolls neither way.</summary>
    private int ScrollAxis => scrollRect is null ? -1 : scrollRect.vertical ? 1 : scrollRect.horizontal ? 0 : -1;

    private float SlotSize => ScrollAxis == 1 ? blankItemRect.Height : blankItemRect.Width;

    private float ContentLength => headAndBlankTotalWH + tailTotalWH;

    /// <summary>The distance scrolled from the start of the list along the axis.</summary>
    private float Scrolled(int axis)
    {
        var p = OnAxis(scrollContentRt!.AnchoredPosition, axis);
        return Reversed ? p : -p;
    }

    /// <summary>
    /// The recycling step, bound to the scroll area's value-changed notification: moves the loop items at the
    /// far end of the window over to the placeholders coming into view.
    /// </summary>
    public void OnValueChanged(Vector2 pos)
    {
        if (totalBlankItemCount == loopItemPrefabs.Count)
        {
            return;
        }

        var axis = ScrollAxis;
        if (axis >= 0 && scrollContentRt is not null)
        {
            var p = OnAxis(pos, axis);
            var q = OnAxis(lastPos, axis);
            // A fling that lands in the heads (or the tails) in one notification still brings the window to that
            // end of the slots; skipping it would leave the first slots bare under the heads.
            var d = Math.Clamp(Scrolled(axis), headTotalWH, headAndBlankTotalWH);
            if (p != q)
            {
                // A fast drag or fling passes several slots between two notifications: keep moving items
                // until the window has caught up, so the view never shows bare placeholders.
                var forward = Reversed ? p < q : p > q;
                while (forward ? MoveForward(d) : MoveBack(d))
                {
                }
            }
        }

        lastPos = pos;
    }

    /// <summary>Puts a loop item on the placeholder of <paramref name="newIndex"/> and refreshes it.</summary>
    public void SetItem(UIRect rt, int newIndex)
    {
        if (rt is null || newIndex < 0 || newIndex >= blankItems.Count || !refreshItems.TryGetValue(rt, out var item))
        {
            return;
        }

        rt.SetParent(blankItems[newIndex], keepWorldPlacement: true);
        rt.LocalPosition = Vector3.Zero;
        loopItems[rt] = newIndex;
        item.RefreshItem(newIndex);
    }

    /// <summary>Moves the window <paramref name="offsetv"/> slots forward (or back when negative), one item each, with no position test.</summary>
    public void JumpRefresh(int offsetv)
    {
        var n = loopItems.Count;
        if (n == 0)
        {
            return;
        }

        for (var i = 0; i < offsetv; i++)
        {
            var rt = Lowest(out var v);
            if (v + n < totalBlankItemCount)
            {
                SetItem(rt!, v + n);
            }
        }

        for (var i = 0; i < -offsetv; i++)
        {
            var rt = Highest(out var v);
            if (v - n >= 0)
            {
                SetItem(rt!, v - n);
            }
        }
    }

    /// <summary>Puts the content at the fraction <paramref name="per"/> of the list's length (not clamped) and moves the window there.</summary>
    public void Jump(float per)
    {
        var axis = ScrollAxis;
        var length = ContentLength;
        if (axis >= 0 && scrollContentRt is not null)
        {
            var target = Reversed ? length * per : -length * per;
            var ap = scrollContentRt.AnchoredPosition;
            scrollContentRt.AnchoredPosition = axis == 0 ? ap with { X = target } : ap with { Y = target };
        }

        var f = scrollRect is { horizontal: true } ? lastPos.X : lastPos.Y;
        if (Reversed)
        {
            f = 1 - f;
        }

        var b = length > 0 ? MathF.Max(f, headTotalWH / length) : f;
        JumpRefresh((int)MathF.Floor((per - b) * totalBlankItemCount));
    }

    public void JumpToPercentage(float per) => Jump(Math.Clamp(per, 0f, 1f));

    /// <summary>Tweens the content towards the fraction <paramref name="per"/>; recycling follows from the scroll area's notifications.</summary>
    public void Scroll(float per, float time)
    {
        var axis = ScrollAxis;
        if (axis < 0 || scrollContentRt is null)
        {
            return;
        }

        var length = ContentLength;
        var target = Reversed ? length * per : -length * per;
        var local = scrollContentRt.LocalPosition;
        var delta = target - OnAxis(scrollContentRt.AnchoredPosition, axis);
        if (axis == 1)
        {
            Tweens.MoveLocalAxis(scrollContentRt, Axis.Y, local.Y + delta, time);
        }
        else
        {
            Tweens.MoveLocalAxis(scrollContentRt, Axis.X, local.X + delta, time);
        }
    }

    public void ScrollToPercentage(float per, float time)
    {
        per = Math.Clamp(per, 0f, 1f);
        if (time > 0)
        {
            Scroll(per, time);
        }
        else
        {
            Jump(per);
        }
    }

    /// <summary>Jumps so that child <paramref name="index"/> comes to the start of the view: its leading edge at 0, centre at 0.5, trailing edge at 1.</summary>
    public void JumpToIndex(int index, float sideOffset)
    {
        if (PercentageOf(index, sideOffset) is { } per)
        {
            JumpToPercentage(per);
        }
    }

    public void ScrollToIndex(int index, float time, float sideOffset)
    {
        if (PercentageOf(index, sideOffset) is { } per)
        {
            ScrollToPercentage(per, time);
        }
    }

    /// <summary>The head, placeholder or tail with this child number, or null.</summary>
    public UIRect? GetItem(int index) => itemIndexes.TryGetValue(index, out var rt) ? rt : null;

    private float? PercentageOf(int index, float sideOffset)
    {
        var length = ContentLength;
        if (!itemIndexes.TryGetValue(index, out var rt) || length <= 0)
        {
            return null;
        }

        var horizontal = scrollRect is { horizontal: true };
        var c = horizontal ? rt.LocalPosition.X : rt.LocalPosition.Y;
        var size = horizontal ? rt.LocalRect.Width : rt.LocalRect.Height;
        return (MathF.Abs(c) / length) + ((Math.Clamp(sideOffset, 0f, 1f) - 0.5f) * size / length);
    }

    private bool MoveForward(float d)
    {
        var n = loopItems.Count;
        var rt = Lowest(out var v);
        var next = v + n;
        if (rt is null || next >= totalBlankItemCount || !(d > headTotalWH + (SlotSize * (v + (n * 0.5f)))))
        {
            return false;
        }

        SetItem(rt, next);
        return true;
    }

    private bool MoveBack(float d)
    {
        var n = loopItems.Count;
        var rt = Highest(out var v);
        var next = v - n;
        if (rt is null || next < 0 || !(d < headTotalWH + (SlotSize * (v - (n * 0.5f)))))
        {
            return false;
        }

        SetItem(rt, next);
        return true;
    }

    /// <summary>The first loop item showing the smallest slot.</summary>
    private UIRect? Lowest(out int slot)
    {
        UIRect? found = null;
        slot = int.MaxValue;
        foreach (var (rt, v) in loopItems)
        {
            if (v < slot)
            {
                slot = v;
                found = rt;
            }
        }

        return found;
    }

    /// <summary>The first loop item showing the largest slot.</summary>
    private UIRect? Highest(out int slot)
    {
        UIRect? found = null;
        slot = int.MinValue;
        foreach (var (rt, v) in loopItems)
        {
            if (v > slot)
            {
                slot = v;
                found = rt;
            }
        }

        return found;
    }

    private static float OnAxis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
