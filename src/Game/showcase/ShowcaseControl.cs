using System.Globalization;
using System.Numerics;
using TOOLS;

namespace Game;

/// <summary>
/// Drives the showcase scene: one recycling list per direction (one shown at a time), buttons that jump or
/// scroll the shown list to a fraction or to a typed row, an arc collider drawn from its points by a line
/// renderer, and a status line naming the live rows. The last status is logged when the scene ends.
/// </summary>
public sealed class ShowcaseControl : Component
{
    /// <summary>One list per <see cref="ScrollType"/>, in the enum's order.</summary>
    public List<CustomScrollView?> lists = [];

    /// <summary>The direction buttons' images, in the same order; the shown direction's is highlighted.</summary>
    public List<Image?> directionImages = [];

    public Color selectedColor = Color.FromBytes(0x4A, 0x90, 0xE2);
    public Color idleColor = Color.FromBytes(0x2A, 0x2F, 0x3A);
    public ScrollType startDirection = ScrollType.up_down;
    public InputField? indexField;
    public TextLabel? status;
    public float scrollTime = 0.6f;

    public ArcEdgeCollider? arc;
    public LineRenderer? arcLine;
    public TextLabel? arcLabel;

    // Each opens downwards around the top of the circle.
    private static readonly (int Precision, float Range)[] ArcShapes = [(2, 90), (6, 180), (16, 300)];

    private int shown = -1;
    private int arcShape;
    private (int Type, int Low, int High) lastKey = (-1, -1, -1);

    private CustomScrollView? Current => shown >= 0 && shown < lists.Count ? lists[shown] : null;

    protected override void BeforeFirstFrame()
    {
        ShowDirection((int)startDirection);
        DrawArc();
    }

    protected override void EveryFrame()
    {
        // Rebuilt only when something it names has changed, so a steady frame allocates nothing.
        var key = StatusKey();
        if (key != lastKey && status is not null && Current is { } list)
        {
            lastKey = key;
            status.text = string.Create(CultureInfo.InvariantCulture, $"{CountRows(list.Node)} rows alive, showing {key.Low}–{key.High} of {list.GetBlankItemsCount():N0}");
        }
    }

    protected override void WhenDestroyed() => Log.Info(Summary());

    public void ShowDirection(int type)
    {
        if (type < 0 || type >= lists.Count)
        {
            return;
        }

        shown = type;
        for (var i = 0; i < lists.Count; i++)
        {
            lists[i]?.Owner.SetActive(i == type);
            if (i < directionImages.Count && directionImages[i] is { } image)
            {
                image.color = i == type ? selectedColor : idleColor;
            }
        }
    }

    public void JumpTo(float per) => Current?.JumpToPercentage(per);

    public void ScrollTo(float per) => Current?.ScrollToPercentage(per, scrollTime);

    public void JumpToTypedRow()
    {
        if (TypedChild() is { } child)
        {
            Current!.JumpToIndex(child, 0);
        }
    }

    public void ScrollToTypedRow()
    {
        if (TypedChild() is { } child)
        {
            Current!.ScrollToIndex(child, scrollTime, 0);
        }
    }

    /// <summary>Turns to the next of a few arcs and fills the collider with it.</summary>
    public void NextArc()
    {
        arcShape = (arcShape + 1) % ArcShapes.Length;
        DrawArc();
    }

    /// <summary>Fills the collider with the current arc and draws the line through its points.</summary>
    public void DrawArc()
    {
        if (arc is null)
        {
            return;
        }

        (arc.precision, arc.angleRange) = ArcShapes[arcShape];
        arc.startAngle = 90 - (arc.angleRange / 2);
        arc.DrawCollider();
        if (arc.edgeCollider is not { } edge)
        {
            return;
        }

        if (arcLine is not null)
        {
            arcLine.positions = edge.points.ConvertAll(p => new Vector3(p, 0));
        }

        if (arcLabel is not null)
        {
            arcLabel.text = string.Create(CultureInfo.InvariantCulture, $"Arc: {arc.angleRange:0}°, {edge.points.Count} points");
        }
    }

    /// <summary>What the shown list holds: its direction and position, how many rows are alive and which slots they show.</summary>
    public string Summary()
    {
        if (Current is not { } list || list.scrollContentRt is not { } content)
        {
            return "Showcase: no list shown";
        }

        var (_, low, high) = StatusKey();
        var alive = CountRows(list.Node);
        var p = content.AnchoredPosition;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Showcase: {list.scrollType} list at ({p.X:0.##}, {p.Y:0.##}); {alive} rows alive showing slots {low}–{high} of {list.GetBlankItemsCount()}");
    }

    private (int Type, int Low, int High) StatusKey()
    {
        if (Current is not { } list)
        {
            return (-1, -1, -1);
        }

        int low = int.MaxValue, high = int.MinValue;
        foreach (var slot in list.loopItems.Values)
        {
            low = Math.Min(low, slot);
            high = Math.Max(high, slot);
        }

        return ((int)list.scrollType, low, high);
    }

    private static int CountRows(Node node)
    {
        var count = node.Owner.ActiveSelf && node.Owner.GetComponent<ShowcaseRow>() is not null ? 1 : 0;
        for (var i = 0; i < node.ChildCount; i++)
        {
            count += CountRows(node.GetChild(i));
        }

        return count;
    }

    /// <summary>The child number of the typed row (heads come first), or null with a hint in the status line.</summary>
    private int? TypedChild()
    {
        if (Current is not { } list)
        {
            return null;
        }

        var count = list.GetBlankItemsCount();
        if (indexField is not null && int.TryParse(indexField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var row) && row >= 0 && row < count)
        {
            return row + list.GetHeadItemsCount();
        }

        if (status is not null)
        {
            // Shown until the list next moves.
            status.text = $"Type a row number from 0 to {count - 1}";
            lastKey = StatusKey();
        }

        return null;
    }
}
