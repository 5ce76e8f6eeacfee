using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop;

/// <summary>
/// On Linux the sound library under Raylib prints dozens of lines of its own when there is no sound card. While
/// the device opens those lines are dropped; the game says once, in its own log, that it runs silently.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Runs <paramref name="action"/> with the sound library's error printing off (where there is one).</summary>
    public static void Silenced(Action action)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            action();
            return;
        }

        // The handle is given back afterwards: when no device opened, Raylib's sound library has let go of
        // the library too, and it leaves the process instead of staying mapped for the whole run.
        try
        {
            if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            {
                action();
                return;
            }

            var setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
            setHandler((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
            try
            {
                action();
            }
            finally
            {
                // Back to the library's own printing for whatever happens later.
                setHandler(IntPtr.Zero);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // The library's handler takes a format and its arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
