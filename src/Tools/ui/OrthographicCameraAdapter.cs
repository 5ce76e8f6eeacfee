namespace TOOLS;

/// <summary>
/// Sits on an orthographic camera. When created it rescales the authored orthographic size to the mean of
/// the size that keeps the design height on screen (the authored one) and the size that keeps the design width.
/// </summary>
public sealed class OrthographicCameraAdapter : Component
{
    public int designWidth = 720;
    public int designHeight = 1280;

    /// <summary>Rescales the camera on this object for the current screen.</summary>
    public void Adapt()
    {
        var camera = Owner.GetComponent<Camera>();
        if (camera is null || !camera.orthographic)
        {
            return;
        }

        // Without a screen (or a design) to compare there is no aspect; the authored size stays.
        if (Screen.Width <= 0 || Screen.Height <= 0 || designWidth <= 0 || designHeight <= 0)
        {
            return;
        }

        var s = camera.orthographicSize;
        var designAspect = (float)designWidth / designHeight;
        var screenAspect = (float)Screen.Width / Screen.Height;
        camera.orthographicSize = ((designAspect * s / screenAspect) + s) * 0.5f;
    }

    protected override void WhenCreated() => Adapt();
}
