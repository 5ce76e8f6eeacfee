using System.Numerics;

namespace Game;

/// <summary>
/// On the battle camera: sizes the orthographic view from the UI canvas's scale, so one canvas unit is
/// always the same length in the world. The points live under the canvas and the lines in world units;
/// with the view following the canvas they stay together however the window is shaped, and with a
/// canvas that expands to keep its whole reference resolution the board stays in view.
/// </summary>
public sealed class BoardCamera : Component
{
    /// <summary>The camera-space canvas the board lies on.</summary>
    public Canvas? canvas;

    /// <summary>World units per canvas unit; the levels are drawn for 128 canvas units per world unit.</summary>
    public float worldUnitsPerCanvasUnit;

    /// <summary>The board whose drawing the view centres; none leaves the view on the world's origin.</summary>
    public Battle? board;

    /// <summary>Canvas units kept clear at the top (the header rows) and at the bottom (a banner).</summary>
    public float frameTop;

    public float frameBottom;

    public BoardCamera()
    {
        worldUnitsPerCanvasUnit = 1f / 128f;
    }

    /// <summary>Sets the camera's orthographic size for the current screen.</summary>
    public void Fit()
    {
        var camera = Owner.GetComponent<Camera>();
        if (camera is null || !camera.orthographic || !canvas.IsAlive() || Screen.Height <= 0 || !(worldUnitsPerCanvasUnit > 0))
        {
            return;
        }

        // The canvas's world scale is its pixels per canvas unit over the camera's pixels per world unit,
        // and the camera shows half the screen height in world units above its centre.
        var size = Screen.Height * worldUnitsPerCanvasUnit / (2f * canvas.ScaleFactor);
        if (float.IsFinite(size) && size > 0 && camera.orthographicSize != size)
        {
            camera.orthographicSize = size;
        }
    }

    // Before any board is built, so the points are placed at the scale they keep.
    protected override void WhenCreated() => Fit();

    protected override void EveryFrame()
    {
        Fit();
        Frame();
    }

    /// <summary>
    /// Centres the level's drawing in the free area between the header and the banner, keeping it wholly on
    /// screen when it is taller than that area. The canvas follows the camera, so the board is put back where
    /// it was in the world: the points keep the level's coordinates and only the view moves.
    /// </summary>
    private void Frame()
    {
        var camera = Owner.GetComponent<Camera>();
        if (camera is null || !board.IsAlive() || board.moving || board.points.Count == 0 || Screen.Height <= 0)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var margin = 0f;
        foreach (var p in board.points)
        {
            var at = new Vector2(p.Node.Position.X, p.Node.Position.Y);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
            if (p.Node is UIRect rect)
            {
                margin = MathF.Max(margin, rect.Size.X * worldUnitsPerCanvasUnit * 0.5f);
            }
        }

        var half = new Vector2(camera.orthographicSize * Screen.Width / Screen.Height, camera.orthographicSize);
        var centre = (min + max) * 0.5f;
        var freeCentre = (frameBottom - frameTop) * worldUnitsPerCanvasUnit * 0.5f;
        var x = Within(centre.X, max.X + margin - half.X, min.X - margin + half.X, centre.X);
        var y = Within(centre.Y - freeCentre, max.Y + margin - half.Y, min.Y - margin + half.Y, centre.Y);
        var now = camera.Node.Position;
        if (!float.IsFinite(x) || !float.IsFinite(y) || (now.X == x && now.Y == y))
        {
            return;
        }

        var boardAt = board.Node.Position;
        camera.Node.Position = new Vector3(x, y, now.Z);
        board.Node.Position = boardAt;
    }

    /// <summary>The wanted value within [low, high], or the fallback when no value is (the drawing is larger than the screen).</summary>
    private static float Within(float wanted, float low, float high, float fallback) =>
        low <= high ? Math.Clamp(wanted, low, high) : fallback;
}
