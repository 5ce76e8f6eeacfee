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
        var target = Raylib.LoadRenderTexture(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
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
