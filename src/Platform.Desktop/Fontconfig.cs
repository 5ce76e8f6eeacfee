using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop;

/// <summary>
/// fontconfig's library, asked in this process. Running fc-match instead cost a child process per
/// question and, for its pipes, the runtime's socket engine and its thread for the whole run.
/// </summary>
internal sealed partial class Fontconfig : IDisposable
{
    private const string Library = "libfontconfig.so.1";

    /// <summary>FcMatchPattern: the substitutions fc-match applies to the pattern it is given.</summary>
    private const int MatchPattern = 0;

    private IntPtr config;

    private Fontconfig(IntPtr config) => this.config = config;

    /// <summary>The machine's configuration and fonts, or null when the library is missing or cannot read them.</summary>
    public static Fontconfig? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var config = FcInitLoadConfigAndFonts();
            return config == IntPtr.Zero ? null : new Fontconfig(config);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The best match for <paramref name="pattern"/> written with fontconfig's <paramref name="format"/>, as fc-match --format writes it; null when nothing matches.</summary>
    public string? Match(string pattern, string format)
    {
        ObjectDisposedException.ThrowIf(config == IntPtr.Zero, this);
        var query = FcNameParse(pattern);
        if (query == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            if (FcConfigSubstitute(config, query, MatchPattern) == 0)
            {
                return null;
            }

            FcDefaultSubstitute(query);
            var match = FcFontMatch(config, query, out _);
            if (match == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                var text = FcPatternFormat(match, format);
                if (text == IntPtr.Zero)
                {
                    return null;
                }

                try
                {
                    return Marshal.PtrToStringUTF8(text);
                }
                finally
                {
                    FcStrFree(text);
                }
            }
            finally
            {
                FcPatternDestroy(match);
            }
        }
        finally
        {
            FcPatternDestroy(query);
        }
    }

    public void Dispose()
    {
        if (config != IntPtr.Zero)
        {
            FcConfigDestroy(config);
            config = IntPtr.Zero;
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr FcInitLoadConfigAndFonts();

    [LibraryImport(Library)]
    private static partial void FcConfigDestroy(IntPtr config);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(Library)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcPatternFormat(IntPtr pattern, string format);

    [LibraryImport(Library)]
    private static partial void FcStrFree(IntPtr text);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(IntPtr pattern);
}
