using System.Numerics;
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>
/// The picture a scene change fades from, in a texture of the window's size that is made when a change
/// happens and freed when its fade ends: a run that never changes scene never holds one.
/// </summary>
internal sealed class FadeFrame(DrawListRenderer renderer) : IDisposable
{
    private RenderTexture2D texture;
    private float shown;

    public bool Held => texture.Id != 0;

    /// <summary>
    /// Draws <paramref name="last"/>, the list of the frame shown last, and keeps it as it appears on screen.
    /// Call at the start of the frame; it is drawn over. False when the window has no size to keep.
    /// </summary>
    public bool Keep(DrawList last, int screenWidth, int screenHeight)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (Held && !Fits(width, height))
        {
            Free();
        }

        if (width <= 0 || height <= 0)
        {
            return false;
        }

        renderer.Draw(last, screenWidth, screenHeight);

        // A change during a fade starts from the mix the player saw, not from the old scene alone.
        if (Held)
        {
            DrawOver(shown, screenWidth, screenHeight);
        }
        else
        {
            texture = FrameCapture.LoadTarget(width, height);
            if (!Held)
            {
                return false;
            }
        }

        FrameCapture.Resolve(texture);
        return true;
    }

    /// <summary>A frame is kept and the window has its size still.</summary>
    public bool FitsWindow => Held && Fits(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Lays the kept frame over what is drawn so far.</summary>
    public void Draw(float opacity, int screenWidth, int screenHeight)
    {
        if (Held)
        {
            DrawOver(opacity, screenWidth, screenHeight);
            shown = opacity;
        }
    }

    public void Free()
    {
        if (Held)
        {
            Raylib.UnloadRenderTexture(texture);
            texture = default;
        }
    }

    public void Dispose() => Free();

    private bool Fits(int width, int height) => texture.Texture.Width == width && texture.Texture.Height == height;

    private void DrawOver(float opacity, int screenWidth, int screenHeight)
    {
        // Texture rows run bottom-up.
        var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
        var tint = DrawListRenderer.ToRl(new Color(1, 1, 1, opacity));
        Raylib.DrawTexturePro(texture.Texture, source, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, tint);
    }
}
