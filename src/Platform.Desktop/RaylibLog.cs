using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Raylib's own messages go into the game's log (console and memory copy) instead of straight to
/// the console, so they look like the game's other lines and a caller can take them as the reason
/// for its own error. Which levels arrive is still chosen with Raylib's trace log level.
/// </summary>
internal static unsafe class RaylibLog
{
    public const string Prefix = "Raylib: ";

    private const int MaxMessage = 1024;

    private static readonly object Gate = new();
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;
    private static bool installed;
    private static List<string>? captured;
    private static List<(TraceLogLevel Level, string Text)>? held;

    [ThreadStatic]
    private static List<(TraceLogLevel Level, string Text)>? keptOnThread;

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        vsnprintf = FindFormatter();
        Raylib.SetTraceLogCallback(&Receive);
        installed = true;
    }

    /// <summary>Runs <paramref name="action"/> and returns Raylib's messages from meanwhile instead of logging them.</summary>
    public static IReadOnlyList<string> Capture(Action action)
    {
        var messages = new List<string>();
        lock (Gate)
        {
            captured = messages;
        }

        try
        {
            action();
        }
        finally
        {
            lock (Gate)
            {
                captured = null;
            }
        }

        return messages;
    }

    /// <summary>
    /// Keeps Raylib's messages back from now until <see cref="Release"/>: the window opens before the game
    /// knows it will run in it, and a window closed unseen leaves nothing in the log.
    /// </summary>
    public static void Hold()
    {
        lock (Gate)
        {
            held ??= [];
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> and hands back Raylib's messages from this thread meanwhile instead of
    /// logging them: work moved to a worker thread gives them to the log where it used to be done.
    /// </summary>
    public static IReadOnlyList<(TraceLogLevel Level, string Text)> KeepOnThisThread(Action action)
    {
        var kept = new List<(TraceLogLevel Level, string Text)>();
        keptOnThread = kept;
        try
        {
            action();
        }
        finally
        {
            keptOnThread = null;
        }

        return kept;
    }

    /// <summary>Ends <see cref="Hold"/>: the messages kept meanwhile go into the log in their order, or are dropped.</summary>
    public static void Release(bool deliver)
    {
        List<(TraceLogLevel Level, string Text)>? kept;
        lock (Gate)
        {
            kept = held;
            held = null;
        }

        if (deliver && kept is not null)
        {
            foreach (var (level, text) in kept)
            {
                Deliver(level, text);
            }
        }
    }

    /// <summary>One formatted Raylib message into the log (or the current capture, or the messages held back).</summary>
    public static void Deliver(TraceLogLevel level, string text)
    {
        if (keptOnThread is { } kept)
        {
            kept.Add((level, text));
            return;
        }

        lock (Gate)
        {
            if (captured is not null)
            {
                captured.Add(text);
                return;
            }

            if (held is not null)
            {
                held.Add((level, text));
                return;
            }
        }

        var line = Prefix + text;
        switch (level)
        {
            case TraceLogLevel.Warning:
                Log.Warning(line);
                break;
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                Log.Error(line);
                break;
            default:
                Log.Info(line);
                break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape back into Raylib's C code.
        try
        {
            Deliver((TraceLogLevel)level, Format(text, args));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
        }
    }

    /// <summary>Raylib hands over a printf format and its arguments; the C library fills them in.</summary>
    private static string Format(sbyte* text, sbyte* args)
    {
        if (text is null)
        {
            return "";
        }

        if (vsnprintf is null)
        {
            return new string(text);
        }

        var buffer = stackalloc byte[MaxMessage];
        var length = vsnprintf(buffer, MaxMessage, text, args);
        return length < 0 ? new string(text) : Encoding.UTF8.GetString(buffer, Math.Min(length, MaxMessage - 1));
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll"] : OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }

            foreach (var export in new[] { "vsnprintf", "_vsnprintf" })
            {
                if (NativeLibrary.TryGetExport(library, export, out var address))
                {
                    return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)address;
                }
            }
        }

        return null;
    }
}
