using System.Runtime.InteropServices;
using System.Text;

namespace Knotless.Platform.Desktop;

/// <summary>
/// fontconfig's library, asked in this process. Running fc-match instead cost a child process per
/// question and, for its pipes, the runtime's socket engine and its thread for the whole run.
/// </summary>
internal sealed unsafe class Fontconfig : IDisposable
{
    private const string Library = "libfontconfig.so.1";

    /// <summary>FcMatchPattern: the substitutions fc-match applies to the pattern it is given.</summary>
    private const int MatchPattern = 0;

    // The library is asked only while the game starts, so it is loaded for the questions and unloaded after them,
    // taking the font and image libraries it brought in along; open handles are counted so that closing one
    // does not unload the library under another.
    private static readonly Lock Gate = new();
    private static Api? shared;
    private static int users;

    private readonly Api api;
    private IntPtr config;

    private Fontconfig(Api api, IntPtr config)
    {
        this.api = api;
        this.config = config;
    }

    /// <summary>The machine's configuration and fonts, or null when the library is missing or cannot read them.</summary>
    public static Fontconfig? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        lock (Gate)
        {
            if (shared is null)
            {
                if (Api.TryLoad() is not { } loaded)
                {
                    return null;
                }

                shared = loaded;
            }

            var config = shared.InitLoadConfigAndFonts();
            if (config == IntPtr.Zero)
            {
                if (users == 0)
                {
                    ReleaseShared();
                }

                return null;
            }

            users++;
            return new Fontconfig(shared, config);
        }
    }

    /// <summary>The best match for <paramref name="pattern"/> written with fontconfig's <paramref name="format"/>, as fc-match --format writes it; null when nothing matches.</summary>
    public string? Match(string pattern, string format)
    {
        ObjectDisposedException.ThrowIf(config == IntPtr.Zero, this);
        IntPtr query;
        fixed (byte* name = Utf8(pattern))
        {
            query = api.NameParse(name);
        }

        if (query == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            if (api.ConfigSubstitute(config, query, MatchPattern) == 0)
            {
                return null;
            }

            api.DefaultSubstitute(query);
            int result;
            var match = api.FontMatch(config, query, &result);
            if (match == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                IntPtr text;
                fixed (byte* f = Utf8(format))
                {
                    text = api.PatternFormat(match, f);
                }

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
                    api.StrFree(text);
                }
            }
            finally
            {
                api.PatternDestroy(match);
            }
        }
        finally
        {
            api.PatternDestroy(query);
        }
    }

    public void Dispose()
    {
        if (config == IntPtr.Zero)
        {
            return;
        }

        lock (Gate)
        {
            api.ConfigDestroy(config);
            config = IntPtr.Zero;
            users--;
            if (users == 0)
            {
                ReleaseShared();
            }
        }
    }

    private static void ReleaseShared()
    {
        // Everything the library still holds is freed before its code goes.
        shared!.Fini();
        NativeLibrary.Free(shared.Handle);
        shared = null;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text + "\0");

    /// <summary>The library's functions, looked up in a handle that can be given back.</summary>
    private sealed class Api
    {
        private Api(IntPtr handle) => Handle = handle;

        public IntPtr Handle { get; }

        public delegate* unmanaged[Cdecl]<IntPtr> InitLoadConfigAndFonts { get; private set; }

        public delegate* unmanaged[Cdecl]<IntPtr, void> ConfigDestroy { get; private set; }

        public delegate* unmanaged[Cdecl]<byte*, IntPtr> NameParse { get; private set; }

        public delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int> ConfigSubstitute { get; private set; }

        public delegate* unmanaged[Cdecl]<IntPtr, void> DefaultSubstitute { get; private set; }

        public delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, IntPtr> FontMatch { get; private set; }

        public delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr> PatternFormat { get; private set; }

        public delegate* unmanaged[Cdecl]<IntPtr, void> StrFree { get; private set; }

        public delegate* unmanaged[Cdecl]<IntPtr, void> PatternDestroy { get; private set; }

        public delegate* unmanaged[Cdecl]<void> Fini { get; private set; }

        public static Api? TryLoad()
        {
            if (!NativeLibrary.TryLoad(Library, out var handle))
            {
                return null;
            }

            var api = new Api(handle);
            try
            {
                api.InitLoadConfigAndFonts = (delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(handle, "FcInitLoadConfigAndFonts");
                api.ConfigDestroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(handle, "FcConfigDestroy");
                api.NameParse = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(handle, "FcNameParse");
                api.ConfigSubstitute = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int>)NativeLibrary.GetExport(handle, "FcConfigSubstitute");
                api.DefaultSubstitute = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(handle, "FcDefaultSubstitute");
                api.FontMatch = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, IntPtr>)NativeLibrary.GetExport(handle, "FcFontMatch");
                api.PatternFormat = (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr>)NativeLibrary.GetExport(handle, "FcPatternFormat");
                api.StrFree = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(handle, "FcStrFree");
                api.PatternDestroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(handle, "FcPatternDestroy");
                api.Fini = (delegate* unmanaged[Cdecl]<void>)NativeLibrary.GetExport(handle, "FcFini");
                return api;
            }
            catch (EntryPointNotFoundException)
            {
                NativeLibrary.Free(handle);
                return null;
            }
        }
    }
}
