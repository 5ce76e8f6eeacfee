/*
 * Checks the lookups that go from a point or a tag to something in the world: the main camera,
 * screen and world conversion, and the 2D point query. The tests build objects in code and then
 * ask the static Camera and Physics2D members, which take no world argument. The TestWorld field
 * therefore has to exist first, even in tests that never mention it. xUnit makes a new instance of
 * the class per test, so objects don't carry over.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class WorldQueryTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Objects stay untagged by default, so a camera becomes a candidate for Camera.Main only when
    /// a test passes the tag.
    /// </summary>
    private static Camera AddCamera(string name, Vector3 position, float size, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Node.Position = position;
        var c = o.AddComponent<Camera>();
        c.orthographicSize = size;
        return c;
    }

    [Fact]
    public void TheMainCameraIsTheLiveOneTaggedMainCamera()
    {
        var other = AddCamera("other", Vector3.Zero, 5);
        Assert.Null(Camera.Main);
        var main = AddCamera("main", Vector3.Zero, 5, "MainCamera");
        Assert.Same(main, Camera.Main);
        main.Owner.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    /// <summary>
    /// Size 5 is half the view height, so 10 units cover 1280 pixels, or 128 pixels a unit. For x =
    /// 488 that gives 1 + (488 - 360) / 128 = 2, and for y = 0 it gives 2 - 640 / 128 = -3.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 1, 2)]
    [InlineData(488, 640, 2, 2)]
    [InlineData(0, 0, -1.8125, -3)]
    [InlineData(720, 1280, 3.8125, 7)]
    public void ScreenToWorldFollowsTheOrthographicSize(float sx, float sy, float wx, float wy)
    {
        w.Backend.ScreenWidth = 720;
        w.Backend.ScreenHeight = 1280;
        var cam = AddCamera("cam", new Vector3(1, 2, -10), 5, "MainCamera");

        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(new Vector3(wx, wy, -10), world);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        // The screen point's z is the distance in front of the camera: -10 + 10 = 0.
        Assert.Equal(0, cam.ScreenToWorldPoint(new Vector3(sx, sy, 10)).Z);
    }

    [Fact]
    public void APerspectiveCameraWidensWithDistance()
    {
        w.Backend.ScreenWidth = 720;
        w.Backend.ScreenHeight = 1280;
        var cam = AddCamera("cam", Vector3.Zero, 5, "MainCamera");
        cam.orthographic = false;
        cam.fieldOfView = 90;

        Assert.Equal(Vector3.Zero, cam.ScreenToWorldPoint(new Vector3(0, 0, 0)));
        // At 90 degrees the half height equals the distance, so the top edge at distance 10 is y =
        // 10.
        var top = cam.ScreenToWorldPoint(new Vector3(360, 1280, 10));
        Assert.Equal(10, top.Y, 3);
        Assert.Equal(1280, cam.WorldToScreenPoint(top).Y, 3);
    }

    [Fact]
    public void ThePointQueryFindsTheColliderContainingThePoint()
    {
        var circle = new SceneObject("circle").AddComponent<CircleCollider>();
        circle.radius = 0.5f;
        circle.Node.Position = new Vector3(2, 0, 0);
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.size = new Vector2(2, 1);
        box.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        var edge = new SceneObject("edge").AddComponent<EdgeCollider>();
        edge.points = [new(0, 5), new(4, 5), new(4, 9)];
        edge.edgeRadius = 0.25f;

        // The point is about 0.45 from the centre, inside the 0.5 radius; the next one is about
        // 0.57 away.
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(2.4f, 0.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.4f, 0.4f)));
        // Turned by 90 degrees, the 2 by 1 box reaches 0.5 sideways and 1 up. The two points would
        // swap results if rotation were ignored.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0.4f, 0.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0.4f)));
        // An edge is hit within its radius of a segment: 0.2 is inside 0.25, while (2, 6) lies a
        // full unit from the nearest one.
        Assert.Same(edge, Physics2D.OverlapPoint(new Vector2(4.2f, 7)));
        Assert.Same(edge, Physics2D.OverlapPoint(new Vector2(2, 5.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 6)));

        circle.Owner.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.4f, 0.2f)));
    }

    [Fact]
    public void ScaleAndOffsetMoveTheShapeWithItsNode()
    {
        var parent = new SceneObject("board");
        parent.Node.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject("point");
        o.Node.SetParent(parent.Node, false);
        o.Node.LocalPosition = new Vector3(1, 0, 0);
        var c = o.AddComponent<CircleCollider>();
        c.offset = new Vector2(0, 1);

        // The parent's scale doubles both position and offset, putting the centre at (2, 2). The
        // points lie 0.9 and 1.1 from it, on either side of the scaled radius.
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(2, 2.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0.9f)));
    }

    [Fact]
    public void OfOverlappingCollidersTheNearestThenTheLastInTheHierarchyWins()
    {
        var first = new SceneObject("first").AddComponent<CircleCollider>();
        var second = new SceneObject("second").AddComponent<CircleCollider>();
        Assert.Same(second, Physics2D.OverlapPoint(Vector2.Zero));

        // The lower z counts as nearer and outranks hierarchy order, which decides only once the
        // depths are equal again.
        first.Node.Position = new Vector3(0, 0, -1);
        Assert.Same(first, Physics2D.OverlapPoint(Vector2.Zero));

        first.Node.Position = Vector3.Zero;
        second.Node.SetAsFirstSibling();
        Assert.Same(first, Physics2D.OverlapPoint(Vector2.Zero));
    }
}
