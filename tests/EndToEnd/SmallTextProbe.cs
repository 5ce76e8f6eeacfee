using System.Numerics;

namespace Knotless.EndToEnd;

/// <summary>
/// The probe's small-text picture: a row of single-stroke letters, each in a cell of its own at a slightly
/// different fraction of a pixel, drawn far smaller than the glyphs are rasterized, as text is in a small window.
/// </summary>
public static class SmallTextProbe
{
    public const string Variable = "KNOTLESS_PROBE_SMALL_TEXT";
    public const string Letter = "l";
    public const int Cells = 40;
    public const float CellWidth = 12.37f;
    public const float Bottom = 40;
    public const float Height = 16;
    public const float FontSize = 9;

    public static Action<World, DrawList> Painter() => (world, list) =>
    {
        list.Background = TestPicture.Background;
        for (var i = 0; i < Cells; i++)
        {
            var left = 10 + (i * CellWidth);
            list.Text(Letter, new Vector2(left, Bottom), new Vector2(left + CellWidth, Bottom + Height), FontSize, Color.White, Alignment.MiddleCenter, wrap: false);
        }
    };
}
