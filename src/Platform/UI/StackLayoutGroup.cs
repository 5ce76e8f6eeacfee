/*
 * Lays children in one line along a main axis, which Vertical selects, and aligns each one
 * separately on the cross axis. ArrangeChildren first totals the line's length, since the starting
 * offset depends on it, then places the children one after another. ContentSize measures the same
 * line for PreferredSize. Both work on the list and group rect that the base class prepares for
 * the pass.
 */
using System.Numerics;

namespace Knotless.Platform;

/// <summary>A vertical or horizontal stack of children.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Gap between neighbours only, so n children have n - 1 gaps.
    /// </summary>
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
        // Gaps come off before dividing: 3 children in 100 units with spacing 5 get (100 - 10) / 3
        // = 30 each. Gaps wider than the space give 0, not a negative size.
        var share = MathF.Max(0, (availMain - (spacing * (n - 1))) / n);

        var total = spacing * (n - 1);
        for (var i = 0; i < n; i++)
        {
            total += controlMain ? share : Axis(SizeOf(children[i]), main);
        }

        var alignMain = Vertical ? AlignY : AlignX;
        var alignCross = Vertical ? AlignX : AlignY;
        // Negative when the children overflow, so a centred stack spills equally past both ends
        // while one aligned to the start spills only past the far end.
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

    /// <summary>
    /// Sums sizes along the main axis and takes the largest across it, from the children's current
    /// sizes whatever the childControl flags say.
    /// </summary>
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

    /// <summary>
    /// Axis 0 is X and 1 is Y, so 1 - main names the cross axis.
    /// </summary>
    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
