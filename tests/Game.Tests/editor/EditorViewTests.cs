/*
 * Loads the level editor at several window sizes and checks that two opposite corners of the
 * board, projected through the main camera, land within the window's width and between the two
 * panels.
 */
using System.Numerics;

namespace Knotless.Game.Tests.editor;

public sealed class EditorViewTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(400, 1200)]
    [InlineData(1600, 700)]
    public void The_boards_area_fits_between_the_panels_in_any_window(int width, int height)
    {
        using var w = new TestWorld();
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        w.LoadScene("LevelEditor");
        w.Step(2);

        var top = EditorScene.Find("TopPanel").Rect!.ScreenRect;
        var bottom = EditorScene.Find("BottomPanel").Rect!.ScreenRect;
        foreach (var corner in new[] { new Vector3(-2.8125f, -5, 0), new Vector3(2.8125f, 5, 0) })
        {
            var s = Camera.Main!.WorldToScreenPoint(corner);
            Assert.InRange(s.X, 0, width);
            // Screen Y grows upward here, so the allowed band runs from the bottom panel's upper
            // edge to the top panel's Y.
            Assert.InRange(s.Y, bottom.YMax, top.Y);
        }
    }
}
