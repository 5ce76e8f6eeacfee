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

    protected override void EveryFrame() => Fit();
}
