using System.Numerics;

namespace Knotless.Platform;

public enum CanvasMode
{
    /// <summary>
    /// The UI lies over the screen; its world space is screen pixels with the origin at the screen's centre,
    /// so a UI object placed at the world origin (a freshly cloned form, say) lands in the middle of the screen.
    /// </summary>
    ScreenOverlay,

    /// <summary>
    /// The UI lies in the plane of a camera, centred on it; its world space is the camera's world units,
    /// so UI objects and world objects (lines, sprites) share positions.
    /// </summary>
    CameraSpace,
}

/// <summary>
/// The root of a UI tree: it covers the screen, sized in canvas units by the <see cref="CanvasScaler"/>
/// beside it (one unit per pixel without one). Canvases are drawn after the world, in order of
/// <see cref="sortingOrder"/> and then of the hierarchy; later ones are on top.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode mode = CanvasMode.ScreenOverlay;

    /// <summary>The camera of <see cref="CanvasMode.CameraSpace"/>; the main camera when not set.</summary>
    public Camera? camera;

    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = Owner.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ScaleFor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 CanvasSize => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    internal Camera? ViewCamera
    {
        get
        {
            if (mode != CanvasMode.CameraSpace)
            {
                return null;
            }

            return camera.IsAlive() ? camera : Camera.Main;
        }
    }

    internal Vector3 RootPosition
    {
        get
        {
            var cam = ViewCamera;
            if (cam is null)
            {
                return Vector3.Zero;
            }

            var p = cam.Node.Position;
            return new Vector3(p.X, p.Y, 0);
        }
    }

    internal Vector3 RootScale
    {
        get
        {
            var s = ScaleFactor;
            var cam = ViewCamera;
            if (cam is not null)
            {
                s /= cam.PixelsPerUnit;
            }

            return new Vector3(s, s, 1);
        }
    }

    /// <summary>From this canvas's world space to screen pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = ViewCamera;
        if (cam is null)
        {
            return new Vector2(world.X + (Screen.Width * 0.5f), world.Y + (Screen.Height * 0.5f));
        }

        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    internal Matrix4x4 WorldToScreenMatrix() =>
        ViewCamera?.WorldToScreenMatrix() ?? Matrix4x4.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f, 0);

    protected override void WhenCreated()
    {
        if (Owner.Rect is null)
        {
            Log.Error($"Canvas on '{Owner.Name}' needs a UI object (\"ui\": true).");
        }
    }

    protected override void WhenEnabled() => UIEventSystem.Current?.CanvasEnabled();

    protected override void WhenDisabled() => UIEventSystem.Current?.CanvasDisabled();
}
