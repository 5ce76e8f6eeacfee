/*
 * Checks how a scroll area moves, limits, clips and reports its content, by driving a simulated
 * screen and reading positions back. xUnit builds a new instance for each test, so the
 * constructor's scene starts afresh at the top of the list. Tests move the content by pointer,
 * wheel or direct assignment, step the world so that the area can react, then compare
 * AnchoredPosition with the values gathered in reported. The content is 800 taller than the
 * viewport, so its offset runs from 0 at the top to 800 at the end.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class ScrollAreaTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly ScrollArea area;
    private readonly UIRect content;
    private readonly List<Vector2> reported = [];

    public ScrollAreaTests()
    {
        // A 400 × 400 viewport in the middle of the screen over a 400 × 1200 list that starts at its top.
        var canvas = UITestScenes.Canvas();
        var view = UITestScenes.Child(canvas, "view", Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<Image>();
        area = view.AddComponent<ScrollArea>();
        area.horizontal = false;
        var c = UITestScenes.Child(view, "content", Vector2.Zero, new Vector2(400, 1200), anchor: new Vector2(0.5f, 1));
        content = c.Rect!;
        content.Pivot = new Vector2(0.5f, 1);
        area.content = content;
        area.onValueChanged.AddListener(reported.Add);
        // Settles the layout before a test begins. This step must add nothing to reported, or
        // NothingIsReportedWhileNothingMoves would fail.
        w.Step();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void NormalizedPositionRunsFromTheBottomToTheTopOfTheContent()
    {
        Assert.Equal(1, area.VerticalNormalizedPosition, 4);
        // The value is 1 at the top and 0 at the end, so 0.25 leaves three quarters of the range
        // scrolled: 0.75 × 800 = 600.
        area.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(new Vector2(0, 600), content.AnchoredPosition);
        Assert.Equal(0.25f, area.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void DraggingMovesTheContentWithinItsBoundsAndReportsEachFrameItMoved()
    {
        w.DragFromTo(new Vector2(360, 500), new Vector2(360, 700), steps: 4);

        Assert.Equal(new Vector2(0, 200), content.AnchoredPosition);
        // 200 of the 800 range is scrolled, so the value is 1 - 200 / 800 = 0.75.
        Assert.Equal(0.75f, reported[^1].Y, 4);
        Assert.True(reported.Count >= 4);

        reported.Clear();
        // 1000 more on top of the 200 already scrolled would make 1200, so the offset has to stop
        // at 800.
        w.DragFromTo(new Vector2(360, 450), new Vector2(360, 1450), steps: 2);
        Assert.Equal(new Vector2(0, 800), content.AnchoredPosition);
        Assert.Equal(0, reported[^1].Y, 4);
    }

    [Fact]
    public void NothingIsReportedWhileNothingMoves()
    {
        w.Step(3);
        Assert.Empty(reported);
    }

    [Fact]
    public void MovesMadeByCodeAreReportedToo()
    {
        content.LocalPosition += new Vector3(0, 80, 0);
        w.Step();
        // 1 - 80 / 800 = 0.9, and Single also requires that one move gives exactly one report.
        Assert.Equal(0.9f, Assert.Single(reported).Y, 4);
    }

    [Theory]
    [InlineData(5000, 800, 0)]
    [InlineData(-300, 0, 1)]
    public void ContentMovedPastItsBoundsByCodeIsBroughtBackAndTheSettledPositionReported(float placed, float settled, float normalized)
    {
        content.AnchoredPosition = new Vector2(0, 400);
        w.Step();
        // Drops the report of the move to 400, so that Single below counts just the out-of-range
        // move.
        reported.Clear();

        content.AnchoredPosition = new Vector2(0, placed);
        w.Step();

        Assert.Equal(new Vector2(0, settled), content.AnchoredPosition);
        Assert.Equal(normalized, Assert.Single(reported).Y, 4);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(100)]
    public void ContentThatShrinksBelowTheViewportWhileScrolledComesBackWhollyIntoView(float height)
    {
        // Scrolled to the end, then rows removed (a designer deleting the last groups of a row).
        content.AnchoredPosition = new Vector2(0, 800);
        w.Step();
        content.SizeDelta = new Vector2(400, height);
        w.Step();

        // Content shorter than the viewport has no scroll range (300 - 400 is negative), so the
        // offset left from the longer list must return to zero, and the drag that follows must not
        // shift it.
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        w.DragFromTo(new Vector2(360, 500), new Vector2(360, 700), steps: 2);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void TheWheelScrollsDownTheListWhenTurnedTowardsTheUser()
    {
        w.WheelAt(360, 640, -1);
        Assert.Equal(new Vector2(0, area.wheelSensitivity), content.AnchoredPosition);

        // Outside the viewport the wheel goes elsewhere.
        w.WheelAt(20, 20, -1);
        Assert.Equal(new Vector2(0, area.wheelSensitivity), content.AnchoredPosition);
    }

    [Fact]
    public void ContentIsClippedToTheViewportForDrawingAndForThePointer()
    {
        w.Backend.BuildDrawList = true;
        var below = UITestScenes.Button(content.Owner, "below", new Vector2(0, -500), new Vector2(300, 100));
        var clicks = 0;
        below.onClick.AddListener(() => clicks++);
        w.Step();

        var kinds = w.Backend.LastFrame.Commands.Select(c => c.Kind).ToList();
        // The first shape is the viewport's own image, drawn outside the clip; the second is the
        // button. The content has no graphic, so it adds no command.
        Assert.Equal([DrawKind.Shape, DrawKind.PushClip, DrawKind.Shape, DrawKind.PopClip], kinds);
        var clip = w.Backend.LastFrame.Commands[1];
        // The 400 × 400 viewport is centred on (360, 640), hence 360 - 200 = 160 and 640 - 200 =
        // 440.
        Assert.Equal(new Vector2(160, 440), clip.Min);
        Assert.Equal(new Vector2(560, 840), clip.Max);

        // The button lies near the bottom of the list, below the viewport: the clip keeps the pointer off it.
        var buttonRect = below.Owner.Rect!.ScreenRect;
        w.ClickAt(360, buttonRect.Center.Y);
        Assert.Equal(0, clicks);

        area.VerticalNormalizedPosition = 0;
        w.Step();
        // The rectangle is read again because scrolling has moved the button since buttonRect was
        // taken.
        w.ClickAt(360, below.Owner.Rect.ScreenRect.Center.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AContentSizedByItsLayoutGrowsWithItsItems()
    {
        var group = content.Owner.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        var fitter = content.Owner.AddComponent<SizeFitter>();
        for (var i = 0; i < 5; i++)
        {
            UITestScenes.Child(content.Owner, "item" + i, Vector2.Zero, new Vector2(380, 100));
        }

        w.Step();

        // Five items of 100 and four gaps of 10 make 540.
        Assert.Equal(540, content.Size.Y, 3);
        Assert.Equal(1, area.VerticalNormalizedPosition, 4);
        // Y grows upwards and names the lower edge: the viewport's top is 840, so the first item
        // sits at 840 - 100 = 740 and the fifth, four strides of 110 lower, at 300.
        Assert.Equal(new Rect(160, 740, 380, 100), content.Owner.Node.GetChild(0).Owner.Rect!.CanvasRect);
        Assert.Equal(new Rect(160, 300, 380, 100), content.Owner.Node.GetChild(4).Owner.Rect!.CanvasRect);

        // With the fitter off, a size set by hand has to last through a step.
        fitter.Enabled = false;
        content.SizeDelta = new Vector2(400, 1200);
        w.Step();
        Assert.Equal(1200, content.Size.Y, 3);
    }
}
