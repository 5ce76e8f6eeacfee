using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// Looks at the world along +z from its node's position. An orthographic camera shows
/// <see cref="orthographicSize"/> world units from the screen's centre to its top edge.
/// Rotation of the camera's node is not taken into account.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic = true;

    /// <summary>Half the height of the view in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView = 60f;

    /// <summary>What shows behind everything when no camera says otherwise.</summary>
    public static readonly Color DefaultBackground = new(0.12f, 0.12f, 0.14f);

    public Color backgroundColor = DefaultBackground;

    /// <summary>The first live camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var live = Live;
            for (var i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (c.Owner.Tag == MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The main camera, or any live camera when none is tagged.</summary>
    internal static Camera? Drawing => Main ?? (Live.Count > 0 ? Live[0] : null);

    private static IReadOnlyList<Camera> Live => Engine.World?.LiveCameras ?? [];

    /// <summary>Screen pixels per world unit at the camera's own depth plane (orthographic) or one unit ahead.</summary>
    public float PixelsPerUnit => PixelsPerUnitAt(1f);

    /// <summary>From screen pixels (z: distance ahead of the camera in world units) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (w, h) = ScreenSize();
        var p = Node.Position;
        if (!orthographic && MathF.Abs(screen.Z) < 1e-6f)
        {
            // A perspective view shrinks to a point at the camera itself.
            return p;
        }

        var ppu = PixelsPerUnitAt(screen.Z);
        return new Vector3(
            p.X + ((screen.X - (w * 0.5f)) / ppu),
            p.Y + ((screen.Y - (h * 0.5f)) / ppu),
            p.Z + screen.Z);
    }

    /// <summary>From a world point to screen pixels; z is the point's distance ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = ScreenSize();
        var p = Node.Position;
        var depth = world.Z - p.Z;
        var ppu = PixelsPerUnitAt(depth);
        return new Vector3((w * 0.5f) + ((world.X - p.X) * ppu), (h * 0.5f) + ((world.Y - p.Y) * ppu), depth);
    }

    /// <summary>The world-to-screen map of an orthographic view as one matrix (row vectors).</summary>
    internal Matrix4x4 WorldToScreenMatrix()
    {
        var (w, h) = ScreenSize();
        var ppu = PixelsPerUnitAt(1f);
        var p = Node.Position;
        return Matrix4x4.CreateTranslation(-p.X, -p.Y, 0) * Matrix4x4.CreateScale(ppu, ppu, 1) *
               Matrix4x4.CreateTranslation(w * 0.5f, h * 0.5f, 0);
    }

    protected override void WhenEnabled() => Engine.World?.LiveCameras.Add(this);

    protected override void WhenDisabled() => Engine.World?.LiveCameras.Remove(this);

    private float PixelsPerUnitAt(float depth)
    {
        var (_, h) = ScreenSize();
        float halfHeight;
        if (orthographic)
        {
            halfHeight = orthographicSize;
        }
        else
        {
            var d = MathF.Abs(depth) < 1e-6f ? 1f : MathF.Abs(depth);
            halfHeight = d * MathF.Tan(fieldOfView * 0.5f * (MathF.PI / 180f));
        }

        return halfHeight > 0 && h > 0 ? h * 0.5f / halfHeight : 1f;
    }

    private static (float W, float H) ScreenSize() => (Screen.Width, Screen.Height);
}
