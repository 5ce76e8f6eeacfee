using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Glyph atlases hold coverage only, one byte a texel. The GL is asked to read that byte as alpha under white
/// (a channel swizzle, which Raylib does not expose), so drawing tints it exactly as a grey-alpha texture of
/// white and coverage; where the swizzle cannot be set the atlas is widened to that grey-alpha texture instead.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<Gl?> Functions = new(Gl.TryLoad);

    /// <summary>
    /// A texture of <paramref name="levels"/> levels of <paramref name="coverage"/> (laid as <see cref="MipmapChain"/>
    /// lays them); Id 0 on failure.
    /// </summary>
    public static Texture2D Load(byte* coverage, int width, int height, int levels)
    {
        if (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 && Functions.Value is { } gl)
        {
            var texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = coverage, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale });
            if (texture.Id != 0)
            {
                var swizzle = stackalloc int[] { One, One, One, Red };
                gl.BindTexture(Texture2D, texture.Id);
                gl.TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
                gl.BindTexture(Texture2D, 0);
            }

            return texture;
        }

        var size = MipmapChain.Size(width, height, 1);
        var greyAlpha = (byte*)NativeMemory.Alloc((nuint)size * 2);
        try
        {
            Widen(new ReadOnlySpan<byte>(coverage, size), new Span<byte>(greyAlpha, size * 2));
            return Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = greyAlpha, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            NativeMemory.Free(greyAlpha);
        }
    }

    /// <summary>Each coverage byte as a white grey-alpha texel.</summary>
    public static void Widen(ReadOnlySpan<byte> coverage, Span<byte> greyAlpha)
    {
        for (var i = 0; i < coverage.Length; i++)
        {
            greyAlpha[2 * i] = 255;
            greyAlpha[(2 * i) + 1] = coverage[i];
        }
    }

    /// <summary>The two GL 1.1 functions needed, as Raylib's context resolved them, else from the system's GL library.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged[Cdecl]<uint, uint, void> BindTexture { get; private init; }

        public delegate* unmanaged[Cdecl]<uint, uint, int*, void> TexParameteriv { get; private init; }

        public static Gl? TryLoad() => FromRaylib() ?? FromSystem();

        /// <summary>
        /// Raylib's loader keeps the functions it resolved in exported pointers; reading them maps no new library,
        /// where opening the system's libGL would add one beside the GLX one the window already runs on.
        /// </summary>
        private static Gl? FromRaylib()
        {
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
            {
                return null;
            }

            return Create(Resolved(library, "glad_glBindTexture"), Resolved(library, "glad_glTexParameteriv"));
        }

        private static Gl? FromSystem()
        {
            var name = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(name, out var library) ||
                !NativeLibrary.TryGetExport(library, "glBindTexture", out var bind) ||
                !NativeLibrary.TryGetExport(library, "glTexParameteriv", out var parameter))
            {
                return null;
            }

            return Create(bind, parameter);
        }

        /// <summary>The function a pointer variable holds; zero when the library lacks it or has not resolved it.</summary>
        private static IntPtr Resolved(IntPtr library, string pointer) =>
            NativeLibrary.TryGetExport(library, pointer, out var address) ? *(IntPtr*)address : IntPtr.Zero;

        private static Gl? Create(IntPtr bind, IntPtr parameter) => bind == IntPtr.Zero || parameter == IntPtr.Zero ? null : new Gl
        {
            BindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)bind,
            TexParameteriv = (delegate* unmanaged[Cdecl]<uint, uint, int*, void>)parameter,
        };
    }
}
