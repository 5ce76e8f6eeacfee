/*
 * Checks the draw commands that a frame produces from world objects and UI, down to their pixel
 * positions. The constructor has the backend build draw lists, and a test then sets up a scene,
 * steps one frame and reads LastFrame. With the default screen and camera, the world origin lands
 * on pixel (360, 640) and one unit spans 100 pixels. The last test checks that building a frame
 * allocates nothing once it has warmed up.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class FrameDrawerTests : IDisposable
{
    private readonly TestWorld w = new();

    /// <summary>
    /// Must be on before the first step, because the tests read the commands the backend keeps from
    /// its last frame.
    /// </summary>
    public FrameDrawerTests() => w.Backend.BuildDrawList = true;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A size of 6.4 units covers the 640 pixels from the centre of the screen to its edge, which
    /// gives 100 pixels per unit.
    /// </summary>
    private static Camera MainCamera(float size = 6.4f)
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.Node.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = size;
        c.backgroundColor = Color.Blue;
        return c;
    }

    [Fact]
    public void WorldObjectsComeFirstBySortingOrderThenHierarchyThenTheUI()
    {
        MainCamera();
        var canvas = UITestScenes.Canvas();
        // The image is created before all the world objects yet must be drawn last, so the UI's
        // place does not depend on the order of creation.
        UITestScenes.Child(canvas, "img", Vector2.Zero, new Vector2(100, 50)).AddComponent<Image>().color = Color.Green;

        var front = new SceneObject("front").AddComponent<SpriteRenderer>();
        // This sprite is created before the line and the back sprite, but its order of 5 puts it
        // after both. Those two share the default order and keep their hierarchy order.
        front.sortingOrder = 5;
        front.color = Color.Red;
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.positions.AddRange([new Vector3(-1, 0, 0), new Vector3(1, 0, 0)]);
        line.Width = 0.1f;
        line.material = new Material("m", Color.Green);
        var back = new SceneObject("back").AddComponent<SpriteRenderer>();
        back.color = Color.White;

        w.Step();
        var cmds = w.Backend.LastFrame.Commands;

        Assert.Equal(Color.Blue, w.Backend.LastFrame.Background);
        Assert.Equal([DrawKind.Line, DrawKind.Shape, DrawKind.Shape, DrawKind.Shape], cmds.Select(c => c.Kind));
        // World x runs from -1 to 1, so the ends are 360 - 100 and 360 + 100. The width of 0.1
        // becomes 10 pixels.
        Assert.Equal(new Vector2(260, 640), cmds[0].A);
        Assert.Equal(new Vector2(460, 640), cmds[0].B);
        Assert.Equal(10, cmds[0].Width, 3);
        Assert.Equal(Color.Green, cmds[0].ColorA);
        Assert.Equal(Color.White, cmds[1].ColorA);
        Assert.Equal(Color.Red, cmds[2].ColorA);
        // A sprite without a picture is drawn as a one-unit square: 50 pixels to each side of
        // (360, 640).
        Assert.Equal(new Vector2(310, 590), cmds[2].Min);
        Assert.Equal(new Vector2(410, 690), cmds[2].Max);
        Assert.Equal(Color.Green, cmds[3].ColorA);
        // The 100 by 50 image is centred, so its corner is at 360 - 50 and 640 - 25.
        Assert.Equal(new Vector2(310, 615), cmds[3].Min);
    }

    [Fact]
    public void ADashedMaterialDrawsDashesAndGapsOfItsLengthFromTheLinesStart()
    {
        MainCamera();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.positions.AddRange([new Vector3(-1, 0, 0), new Vector3(1, 0, 0)]);
        line.material = new Material("dashed", Color.Green) { dashLength = 0.25f };

        w.Step();
        var dashes = w.Backend.LastFrame.Commands.Where(c => c.Kind == DrawKind.Line).ToList();

        // A dash of 0.25 units is 25 pixels and is followed by a gap as long, so dashes start
        // every 50 pixels from 260. The fourth ends at 435, and the rest of the line up to 460 is
        // a gap.
        Assert.Equal([260f, 310f, 360f, 410f], dashes.Select(d => d.A.X));
        Assert.Equal([285f, 335f, 385f, 435f], dashes.Select(d => d.B.X));
        Assert.All(dashes, d => Assert.Equal(Color.Green, d.ColorA));
    }

    [Fact]
    public void UIIsDrawnInHierarchyOrderWithTextAndSprites()
    {
        // No camera is made here: the UI is drawn without one.
        var canvas = UITestScenes.Canvas();
        var sprite = (Sprite)ContentLibrary.Current.Find("button_round", typeof(Sprite))!;
        var button = UITestScenes.Button(canvas, "b", new Vector2(0, 100), new Vector2(240, 96));
        button.GetComponent<Image>()!.sprite = sprite;
        var label = UITestScenes.Fill(button.Owner, "label").AddComponent<TextLabel>();
        label.text = "Play";
        label.fontSize = 40;

        // 540 by 960 is three quarters of the default 720 by 1280, so UI sizes shrink by 0.75, and
        // the font size of 40 arrives as 30.
        w.Backend.ScreenWidth = 540;
        w.Backend.ScreenHeight = 960;
        w.Step();
        var cmds = w.Backend.LastFrame.Commands;

        Assert.Equal([DrawKind.Shape, DrawKind.Text], cmds.Select(c => c.Kind));
        Assert.Equal(ShapeKind.RoundedRectangle, cmds[0].Shape);
        Assert.Equal(18, cmds[0].Radius, 3);
        Assert.Equal(3, cmds[0].Width, 3);
        Assert.Equal("Play", cmds[1].Text);
        Assert.Equal(30, cmds[1].FontSize, 3);
        // The label fills its button, so both commands start at the same corner. The text comes
        // second because a child is drawn over its parent.
        Assert.Equal(cmds[0].Min, cmds[1].Min);
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        MainCamera();
        var canvas = UITestScenes.Canvas();
        for (var i = 0; i < 20; i++)
        {
            UITestScenes.Button(canvas, "b" + i, new Vector2(0, i * 10), new Vector2(50, 20));
            var l = new SceneObject("l" + i).AddComponent<LineRenderer>();
            l.positions.AddRange([Vector3.Zero, Vector3.One]);
            new SceneObject("s" + i).AddComponent<SpriteRenderer>();
        }

        var list = new DrawList();
        // The first builds may allocate while the list grows to the size it needs. Only the builds
        // after that are measured.
        for (var i = 0; i < 5; i++)
        {
            FrameDrawer.Build(w.World, list);
        }

        Assert.Equal(0, SteadyAllocation.Least(3, 10, () => FrameDrawer.Build(w.World, list)));
        // Twenty rounds of a button, a line and a sprite make 60 commands. The count is still 60
        // after many builds, so each build replaces the list's content and does not add to it.
        Assert.Equal(60, list.Commands.Count);

        // The whole frame too: input, UI events and layout, and the draw list.
        w.Step(5);
        Assert.Equal(0, SteadyAllocation.Least(3, 10, () => w.Step()));
    }
}
