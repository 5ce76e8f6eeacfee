/*
 * Checks that the row of group buttons stays usable with thirty groups. After each group is made
 * the newest button must be in view, then the wheel scrolls the row back until the first button
 * can be clicked to delete its group.
 */
namespace Knotless.Game.Tests.editor;

/// <summary>Many groups: their buttons stay on one row that scrolls sideways, so every group can still be removed.</summary>
public sealed class EditorGroupRowTests : IDisposable
{
    private readonly EditorScene s = new();

    public void Dispose() => s.Dispose();

    private MapEditor E => s.Editor;

    [Fact]
    public void The_newest_group_button_is_in_view_and_the_row_scrolls_back_to_the_first()
    {
        // One point per group is enough, since only the buttons matter here.
        E.newRp = new RectanglePoints { sl = 1, esp = 1 };
        var row = E.rectangleRt!.Parent!.Owner.Rect!;
        var band = row.ScreenRect;
        for (var i = 0; i < 30; i++)
        {
            E.CreateRactangle();
            s.World.Step(2);
            Assert.True(Within(band, E.rectangleBtns[^1]), $"button {i} is out of view");
        }

        Assert.All(E.rectangleBtns, b => Assert.InRange(b.Owner.Rect!.ScreenRect.Center.Y, band.Y, band.YMax));
        Assert.False(Within(band, E.rectangleBtns[0]), "thirty buttons fit on the row: the test shows nothing");

        // The limit of sixty wheel turns stops a row that does not scroll from looping forever.
        for (var i = 0; i < 60 && !Within(band, E.rectangleBtns[0]); i++)
        {
            s.World.WheelAt(band.Center.X, band.Center.Y, 3);
        }

        var first = E.rectangleBtns[0].Owner.Rect!.ScreenRect.Center;
        s.World.ClickAt(first.X, first.Y);
        Assert.Equal(29, E.rectangles.Count);
        // Deleting the first group leaves 30 - 1 = 29, and the button that was 1 now reads 0.
        Assert.Equal("0", E.rectangleBtns[0].text!.text);
    }

    private static bool Within(Rect band, MapBtn button)
    {
        // Only the horizontal extent is tested, with half a unit of slack at each side for layout
        // rounding.
        var r = button.Owner.Rect!.ScreenRect;
        return r.X >= band.X - 0.5f && r.XMax <= band.XMax + 0.5f;
    }
}
