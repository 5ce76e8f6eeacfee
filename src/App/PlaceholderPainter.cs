using System.Numerics;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>
/// The picture of the start-up placeholder scene: the title and a small tangle, drawn directly
/// as a draw list and scaled to the window. It stands in until the real first scene exists.
/// </summary>
public static class PlaceholderPainter
{
    public const string SceneName = "Placeholder";

    public const string Title = "Knotless";

    public const string Subtitle = "Untangle the lines · 解开交叉的线";

    private static readonly Color Background = Color.FromBytes(24, 28, 38);
    private static readonly Color Crossing = Color.FromBytes(235, 87, 87);
    private static readonly Color Clean = Color.FromBytes(111, 207, 151);
    private static readonly Color Point = Color.FromBytes(242, 242, 242);
    private static readonly Color PointOutline = Color.FromBytes(60, 70, 90);

    private const int Corners = 5;

    public static void Paint(World world, DrawList list)
    {
        if (world.CurrentSceneName != SceneName)
        {
            return;
        }

        float w = world.ScreenWidth;
        float h = world.ScreenHeight;
        var unit = Math.Min(w / 720f, h / 1280f);
        list.Background = Background;

        list.Text(Title, new Vector2(0, h * 0.78f), new Vector2(w, h * 0.9f), 96 * unit, Color.White, TextAlign.MiddleCenter, wrap: false);
        list.Text(Subtitle, new Vector2(w * 0.1f, h * 0.7f), new Vector2(w * 0.9f, h * 0.78f), 34 * unit, Point.WithAlpha(0.8f), TextAlign.MiddleCenter, wrap: true);

        var centre = new Vector2(w / 2, h * 0.4f);
        var radius = 220 * unit;
        Span<Vector2> corners = stackalloc Vector2[Corners];
        for (var i = 0; i < Corners; i++)
        {
            var a = (MathF.PI / 2) + (i * 2 * MathF.PI / Corners);
            corners[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        // The outline is clean; the star inside it is all crossings.
        for (var i = 0; i < Corners; i++)
        {
            list.Line(corners[i], corners[(i + 1) % Corners], 8 * unit, Clean, Clean);
            list.Line(corners[i], corners[(i + 2) % Corners], 8 * unit, Crossing, Crossing);
        }

        var r = 22 * unit;
        foreach (var p in corners)
        {
            list.Shape(ShapeKind.Circle, p - new Vector2(r), p + new Vector2(r), Point, PointOutline, 4 * unit);
        }
    }
}
