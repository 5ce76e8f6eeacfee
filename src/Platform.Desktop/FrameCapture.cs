using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Writes the frame being drawn as the player will see it. The window's buffer is multisampled; reading
/// it directly gives the unsmoothed samples, so it is first resolved into a plain texture, as the swap
/// to the screen resolves it.
/// </summary>
internal static partial class FrameCapture
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColourBufferBit = 0x4000;

    /// <summary>Call between drawing the frame and ending it. False (with one error logged) when the file cannot be written.</summary>
    public static bool Write(string path)
    {
        var target = LoadTarget(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (target.Id == 0)
        {
            Log.Error($"The screenshot could not be written to {path} (no texture of the window's size could be made).");
            return false;
        }

        try
        {
            Resolve(target);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Texture rows run bottom-up.
                Raylib.ImageFlipVertical(ref image);

                // Raylib's own complaint becomes the reason in the game's one error line.
                var written = false;
                var messages = RaylibLog.Capture(() => written = Raylib.ExportImage(image, path));
                if (!written)
                {
                    var reason = messages.Count == 0 ? "" : $" ({string.Join("; ", messages)})";
                    Log.Error($"The screenshot could not be written to {path}{reason}.");
                }

                return written;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// A target for <see cref="Resolve"/> (Id 0 when it cannot be made): a colour texture alone, without the
    /// depth buffer of Raylib's own render textures, which would double the memory a window-sized copy takes.
    /// Unloaded with <see cref="Raylib.UnloadRenderTexture"/>.
    /// </summary>
    public static unsafe RenderTexture2D LoadTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return default;
        }

        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, Format, 1), Width = width, Height = height, Mipmaps = 1, Format = Format };
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D { Id = framebuffer, Texture = texture };
        if (texture.Id == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }

        return target;
    }

    /// <summary>Copies what has been drawn so far into <paramref name="target"/>, made at the window's render size, as the screen shows it.</summary>
    public static void Resolve(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);

        // Translucent drawing leaves the buffer's alpha below one where it blended; the screen shows no alpha.
        Raylib.BeginTextureMode(target);
        Rlgl.ColorMask(false, false, false, true);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndTextureMode();
    }

    // Raylib-cs binds this function without its parameters.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
