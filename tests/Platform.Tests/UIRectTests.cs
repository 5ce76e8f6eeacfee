/*
 * Checks the layout arithmetic of UI rectangles: from anchors, offset and size to canvas units,
 * then through the canvas scale to screen pixels, and back when a world position is set. The tests
 * choose a screen size on the backend, build a canvas designed for 720 × 1280 and compare the
 * results with fixed numbers. Rectangles are given as left, bottom, width and height, with y
 * growing upwards. Values are read straight after a change, without a step, so layout must be up
 * to date whenever it is read.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class UIRectTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The scale is the window's size over the design's on the axis that match picks, 0 for width
    /// and 1 for height, and the canvas size is the window divided by it. For 1080 × 2400, width
    /// gives 1080 / 720 = 1.5 and a canvas 2400 / 1.5 = 1600 high, while height gives 2400 / 1280 =
    /// 1.875 and a canvas 1080 / 1.875 = 576 wide.
    /// </summary>
    [Theory]
    // The design itself, a smaller window of the same shape, and a taller one matched by width or height.
    [InlineData(720, 1280, 0f, 1f, 720, 1280)]
    [InlineData(540, 960, 0f, 0.75f, 720, 1280)]
    [InlineData(540, 960, 1f, 0.75f, 720, 1280)]
    [InlineData(1080, 2400, 0f, 1.5f, 720, 1600)]
    [InlineData(1080, 2400, 1f, 1.875f, 576, 1280)]
    public void TheScalerFitsTheDesignToTheWindow(int sw, int sh, float match, float scale, float cw, float ch)
    {
        w.Backend.ScreenWidth = sw;
        w.Backend.ScreenHeight = sh;
        var canvas = UITestScenes.Canvas(match).GetComponent<Canvas>()!;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.CanvasSize.X, 2);
        Assert.Equal(ch, canvas.CanvasSize.Y, 2);
        Assert.Equal(new Rect(0, 0, sw, sh), canvas.Owner.Rect!.ScreenRect);
    }

    /// <summary>
    /// The two axis ratios are 1.5 and 1.875. Expand takes the smaller, so the whole design fits,
    /// and Shrink the larger. A match of 0.5 gives their geometric mean, the root of 1.5 × 1.875,
    /// about 1.677, and not the plain average of 1.6875.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 1.5f)]
    [InlineData(ScreenMatchMode.Shrink, 1.875f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1.6770509f)]
    public void ExpandShrinkAndHalfwayMatch(ScreenMatchMode mode, float scale)
    {
        w.Backend.ScreenWidth = 1080;
        w.Backend.ScreenHeight = 2400;
        var canvas = UITestScenes.Canvas(0.5f, mode).GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ConstantPixelSizeIgnoresTheReferenceResolution()
    {
        w.Backend.ScreenWidth = 1080;
        w.Backend.ScreenHeight = 2400;
        var o = UITestScenes.Canvas();
        var scaler = o.GetComponent<CanvasScaler>()!;
        scaler.scaleMode = UIScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 2;
        // The design size plays no part in this mode: 1080 / 2 = 540 and 2400 / 2 = 1200.
        Assert.Equal(new Vector2(540, 1200), o.GetComponent<Canvas>()!.CanvasSize);
    }

    [Fact]
    public void ADesignButtonKeepsItsPlaceOnAScaledScreen()
    {
        w.Backend.ScreenWidth = 540;
        w.Backend.ScreenHeight = 960;
        var canvas = UITestScenes.Canvas();

        // 200 × 80 button, 100 units above the bottom centre of the design.
        var button = UITestScenes.Child(canvas, "b", new Vector2(0, 100), new Vector2(200, 80), anchor: new Vector2(0.5f, 0));
        var r = button.Rect!;

        // One rectangle in three spaces: measured from its own pivot, from the canvas corner with
        // the anchor at (360, 0), and in pixels after the scale of 540 / 720 = 0.75.
        Assert.Equal(new Rect(-100, -40, 200, 80), r.LocalRect);
        Assert.Equal(new Rect(260, 60, 200, 80), r.CanvasRect);
        Assert.Equal(new Rect(195, 45, 150, 60), r.ScreenRect);

        // World position of a UI node is the pivot's place: on an overlay canvas, screen pixels from the centre.
        Assert.Equal(new Vector3(0, -405, 0), r.Position);
        // Setting the position runs the conversion backwards: 75 pixels up at scale 0.75 are 100
        // canvas units, so the offset grows from 100 to 200. On the screen the pivot is then 480 -
        // 330 = 150 pixels from the bottom.
        r.Position = new Vector3(0, -330, 0);
        Assert.Equal(new Vector2(0, 200), r.AnchoredPosition, Vector2Comparer.Instance);
        Assert.Equal(new Vector2(270, 150), canvas.GetComponent<Canvas>()!.WorldToScreen(r.Position));
    }

    [Fact]
    public void StretchedRectsFollowTheirParentAndTheScreen()
    {
        var canvas = UITestScenes.Canvas();
        var panel = UITestScenes.Fill(canvas, "panel");
        // Under stretched anchors SizeDelta is added to the parent's size, so -40 leaves a margin
        // of 20 units on each side.
        panel.Rect!.SizeDelta = new Vector2(-40, -40);
        Assert.Equal(new Vector2(680, 1240), panel.Rect.Size);

        w.Backend.ScreenWidth = 1080;
        w.Backend.ScreenHeight = 2400;
        // The new window has scale 1.5 and a canvas of 720 × 1600, so the height becomes 1600 - 40
        // and the margin of 20 units covers 30 pixels.
        Assert.Equal(new Vector2(680, 1560), panel.Rect.Size);
        Assert.Equal(new Rect(30, 30, 1020, 2340), panel.Rect.ScreenRect);
    }

    /// <summary>
    /// The call moves both anchors of one axis to the chosen edge and puts the centred pivot at the
    /// inset plus half the size: 10 + 50 / 2 = 35. From the right or top edge the offset is
    /// negative, as it points back into the parent. The axis column is 0 for x and 1 for y.
    /// </summary>
    [Theory]
    [InlineData(RectEdge.Left, 10, 50, 0, 0, 35, 0)]
    [InlineData(RectEdge.Right, 10, 50, 1, 1, -35, 0)]
    [InlineData(RectEdge.Top, 10, 50, 1, 1, -35, 1)]
    [InlineData(RectEdge.Bottom, 10, 50, 0, 0, 35, 1)]
    public void InsetAndSizeFromAParentEdge(RectEdge edge, float inset, float size, float anchorMin, float anchorMax, float position, int axis)
    {
        var canvas = UITestScenes.Canvas();
        var r = UITestScenes.Child(canvas, "c", new Vector2(7, 7), new Vector2(30, 30)).Rect!;
        r.SetInsetAndSizeFromParentEdge(edge, inset, size);

        Assert.Equal(anchorMin, axis == 0 ? r.AnchorMin.X : r.AnchorMin.Y);
        Assert.Equal(anchorMax, axis == 0 ? r.AnchorMax.X : r.AnchorMax.Y);
        Assert.Equal(size, axis == 0 ? r.SizeDelta.X : r.SizeDelta.Y);
        Assert.Equal(position, axis == 0 ? r.AnchoredPosition.X : r.AnchoredPosition.Y);

        // The other axis is untouched.
        Assert.Equal(7, axis == 0 ? r.AnchoredPosition.Y : r.AnchoredPosition.X);
        Assert.Equal(30, axis == 0 ? r.SizeDelta.Y : r.SizeDelta.X);
    }

    [Fact]
    public void ZeroInsetsFromLeftAndTopThenStretchAnchorsCoverTheParent()
    {
        var canvas = UITestScenes.Canvas();
        var r = UITestScenes.Child(canvas, "form", new Vector2(40, -60), new Vector2(300, 300)).Rect!;
        // These two calls clear the old offset and the size of 300, one axis each. Spreading the
        // anchors to the corners then makes the rectangle equal to its parent; a size left at 300
        // would make it that much larger.
        r.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0, 0);
        r.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0, 0);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.AnchoredPosition3D = new Vector3(r.AnchoredPosition3D.X, r.AnchoredPosition3D.Y, 0);

        Assert.Equal(new Rect(0, 0, 720, 1280), r.CanvasRect);
    }

    [Fact]
    public void ReparentingKeepsTheScreenPlaceWhenAskedTo()
    {
        var canvas = UITestScenes.Canvas();
        var a = UITestScenes.Child(canvas, "a", new Vector2(-200, 0), new Vector2(100, 100));
        var item = UITestScenes.Child(a, "item", new Vector2(10, 10), new Vector2(20, 20));
        var before = item.Rect!.ScreenRect;
        var b = UITestScenes.Child(canvas, "b", new Vector2(200, 300), new Vector2(50, 50));

        item.Node.SetParent(b.Node, keepWorldPlacement: true);

        Assert.Equal(before, item.Rect.ScreenRect);
        // The item stays at (-200 + 10, 0 + 10) = (-190, 10) from the canvas centre, so from b at
        // (200, 300) its offset is (-390, -290).
        Assert.Equal(new Vector2(-390, -290), item.Rect.AnchoredPosition, Vector2Comparer.Instance);
    }

    [Fact]
    public void AFormClonedAtTheWorldOriginAndMovedUnderTheCanvasKeepingItsPlaceIsCentred()
    {
        w.Backend.ScreenWidth = 540;
        w.Backend.ScreenHeight = 960;
        var canvas = UITestScenes.Canvas();
        var form = new SceneObject("form", uiRect: true);
        form.Rect!.SizeDelta = new Vector2(400, 300);

        form.Node.SetParent(canvas.Node, keepWorldPlacement: true);
        // Keeping the place on reparenting also keeps the size the form had outside the canvas. A
        // local scale of one lets it follow the canvas scale of 0.75, so 400 × 300 units cover 300
        // × 225 pixels around the screen's centre.
        form.Node.LocalScale = Vector3.One;

        Assert.Equal(Vector2.Zero, form.Rect.AnchoredPosition, Vector2Comparer.Instance);
        Assert.Equal(new Rect(120, 367.5f, 300, 225), form.Rect.ScreenRect);
    }

    [Fact]
    public void ACameraSpaceCanvasSharesWorldUnitsWithTheCamera()
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        // The orthographic size is half the height the camera sees, so 6.4 makes 12.8 world units.
        cam.AddComponent<Camera>().orthographicSize = 6.4f;
        var canvasObj = UITestScenes.Canvas();
        canvasObj.GetComponent<Canvas>()!.mode = CanvasMode.CameraSpace;
        var point = UITestScenes.Child(canvasObj, "point", Vector2.Zero, new Vector2(80, 80));

        // 1280 design units span 12.8 world units: 100 canvas units per world unit.
        point.Node.Position = new Vector3(2, -1, 0);
        Assert.Equal(new Vector2(200, -100), point.Rect!.AnchoredPosition, Vector2Comparer.Instance);
        var screen = point.Rect.ScreenRect;
        // The centre is at (360 + 200, 640 - 100) = (560, 540), and half of 80 comes off each
        // coordinate. Rounding to three decimals keeps small float errors from failing the exact
        // comparison.
        Assert.Equal(new Rect(520, 500, 80, 80), Round(screen));
    }

    private static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}

/// <summary>
/// Treats points closer than 0.001 as equal, since a position taken through a scale and back may
/// differ in its last digits. Such equality does not carry over from pair to pair: 0 matches 0.0008
/// and that matches 0.0016, but 0 does not match 0.0016.
/// </summary>
internal sealed class Vector2Comparer : IEqualityComparer<Vector2>
{
    public static readonly Vector2Comparer Instance = new();

    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Equal items must share a hash, and two nearby points count as equal although their own
    /// hashes would differ, so one constant serves for every value.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
