using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. glibc keeps what its arenas free resident, and every
/// start-up worker that compiled, unpacked or read files has an arena of its own; trimming is glibc's
/// (malloc_trim), so elsewhere (musl, macOS, Windows) this does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> Trim = FindTrim();

    /// <summary>True where there is a trim to call (glibc).</summary>
    public static bool CanTrim => Trim != null;

    public static void ReturnFreePages()
    {
        if (Trim != null)
        {
            _ = Trim(0);
        }
    }

    private static delegate* unmanaged<nuint, int> FindTrim()
    {
        // "libc.so.6" is glibc's name; musl's libc has another name and no malloc_trim.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return null;
        }

        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim) ? (delegate* unmanaged<nuint, int>)trim : null;
    }
}
