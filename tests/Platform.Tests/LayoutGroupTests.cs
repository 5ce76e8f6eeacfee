/*
 * Checks where the vertical, horizontal and grid layout groups put their children, as exact
 * rectangles in canvas coordinates with Y pointing up. The constructor makes a fixed box; a test
 * adds a group to it, creates children through Items, and then steps a frame or calls Arrange
 * before reading CanvasRect. The expected numbers follow from the box spanning 100 to 400 across
 * and 100 to 500 upwards.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly SceneObject box;

    public LayoutGroupTests()
    {
        // A 300 × 400 box whose bottom-left corner is at canvas (100, 100).
        var canvas = UITestScenes.Canvas();
        box = UITestScenes.Child(canvas, "box", new Vector2(100, 100), new Vector2(300, 400), anchor: Vector2.Zero);
        // With the pivot at the corner, the position given above is the box's bottom-left corner,
        // which the expected numbers rely on.
        box.Rect!.Pivot = Vector2.Zero;
    }

    public void Dispose() => w.Dispose();

    private List<UIRect> Items(params (float W, float H)[] sizes)
    {
        var list = new List<UIRect>();
        for (var i = 0; i < sizes.Length; i++)
        {
            // The children start far from where a group would put them, so a layout that never ran
            // cannot pass by chance.
            list.Add(UITestScenes.Child(box, "i" + i, new Vector2(999, 999), new Vector2(sizes[i].W, sizes[i].H)).Rect!);
        }

        return list;
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 110, 310)]
    [InlineData(Alignment.MiddleCenter, 200, 210)]
    [InlineData(Alignment.LowerCenter, 200, 110)]
    [InlineData(Alignment.LowerRight, 290, 110)]
    public void AVerticalGroupStacksTopToBottomAtItsAlignment(Alignment alignment, float firstLeft, float lastBottom)
    {
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.childAlignment = alignment;
        g.spacing = 10;
        // The padding leaves 110 to 390 across and 110 to 480 upwards. Three items of 50 with two
        // gaps of 10 take 170, so UpperLeft ends at 480 - 170 = 310, and MiddleCenter at 110 +
        // (370 - 170) / 2 = 210.
        g.padding = new Padding { left = 10, right = 10, top = 20, bottom = 10 };
        var items = Items((100, 50), (100, 50), (100, 50));
        w.Step();

        Assert.Equal(firstLeft, items[0].CanvasRect.X, 3);
        Assert.Equal(lastBottom, items[2].CanvasRect.Y, 3);
        Assert.Equal(60, items[0].CanvasRect.Y - items[1].CanvasRect.Y, 3);
    }

    [Fact]
    public void ControllingChildSizesFillsTheCrossAxisAndSharesTheMainAxis()
    {
        var g = box.AddComponent<HorizontalLayoutGroup>();
        g.childControlWidth = true;
        g.childControlHeight = true;
        g.spacing = 30;
        var items = Items((10, 10), (20, 20), (30, 30));
        // Two gaps of 30 leave 240 of the 300 width, so each child gets 80 whatever size it had,
        // and the full height of 400.
        w.Step();

        Assert.Equal([new Rect(100, 100, 80, 400), new Rect(210, 100, 80, 400), new Rect(320, 100, 80, 400)], items.Select(i => i.CanvasRect));
    }

    [Fact]
    public void WithoutControlChildrenKeepTheirSizesAndInactiveOnesTakeNoPlace()
    {
        var g = box.AddComponent<HorizontalLayoutGroup>();
        g.childAlignment = Alignment.MiddleLeft;
        var items = Items((50, 20), (60, 40), (70, 60));
        items[1].Owner.SetActive(false);
        w.Step();

        // Each child is centred by its own height: 100 + (400 - 20) / 2 = 290 here and 100 + (400
        // - 60) / 2 = 270 below. The third starts at 150, right behind the first, because the
        // hidden one is skipped.
        Assert.Equal(new Rect(100, 290, 50, 20), items[0].CanvasRect);
        Assert.Equal(new Rect(150, 270, 70, 60), items[2].CanvasRect);
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3)]
    public void AGridFillsRowsFromTheTopLeft(GridConstraint constraint, int count, int columns)
    {
        var g = box.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(90, 90);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        var items = Items((1, 1), (1, 1), (1, 1), (1, 1), (1, 1));
        // All three cases come to three columns: three cells of 90 with two gaps of 10 need 290 of
        // the 300 width, the second case fixes three, and five items in two rows need three.
        w.Step();

        Assert.Equal(new Rect(100, 410, 90, 90), items[0].CanvasRect);
        Assert.Equal(new Rect(100 + ((columns - 1) * 100), 410, 90, 90), items[columns - 1].CanvasRect);
        Assert.Equal(new Rect(100, 310, 90, 90), items[columns].CanvasRect);
    }

    [Fact]
    public void ArrangeLaysOutAtOnceForCodeThatReadsPositionsRightAway()
    {
        var g = box.AddComponent<VerticalLayoutGroup>();
        var items = Items((100, 50), (100, 50));
        // No frame is stepped, so the positions can only come from this call.
        g.Arrange();
        Assert.Equal(new Rect(100, 400, 100, 50), items[1].CanvasRect);
    }
}
