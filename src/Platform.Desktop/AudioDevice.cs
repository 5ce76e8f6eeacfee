using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>The sound output device. Players check <see cref="Ready"/> before loading or playing a sound.</summary>
public static class AudioDevice
{
    private static Task<IReadOnlyList<(TraceLogLevel Level, string Text)>>? opening;

    public static bool Ready { get; private set; }

    /// <summary>Starts opening the sound card on a worker thread (while the window opens); <see cref="Open"/> finishes it.</summary>
    internal static void BeginOpen()
    {
        if (!Ready && opening is null)
        {
            opening = WorkerThread.Run("Sound card", () => RaylibLog.KeepOnThisThread(() => AlsaErrors.Silenced(Raylib.InitAudioDevice)));
        }
    }

    internal static void Open()
    {
        BeginOpen();
        if (opening is null)
        {
            return;
        }

        var messages = opening.GetAwaiter().GetResult();
        opening = null;

        // Without a sound card Raylib and the sound library below it would each report it; the game's one
        // warning (see Install) is the report, so only Raylib's errors go into the log.
        foreach (var (level, text) in messages)
        {
            if (level >= TraceLogLevel.Error)
            {
                RaylibLog.Deliver(level, text);
            }
        }

        Ready = Raylib.IsAudioDeviceReady();
    }

    /// <summary>Closes the sound card opened for a window that is not shown.</summary>
    internal static void Abandon()
    {
        if (opening is null)
        {
            return;
        }

        _ = opening.GetAwaiter().GetResult();
        opening = null;
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>Gives a starting world the sound card, or silence when there is none.</summary>
    internal static void Install(AudioOutputState audio)
    {
        if (Ready)
        {
            audio.Use(new RaylibAudioDevice());
        }
        else
        {
            audio.UseSilent("none could be opened");
        }
    }

    internal static void Close()
    {
        if (Ready)
        {
            // The world's sounds went with it (Engine.Shutdown), before the sound card closes.
            Raylib.CloseAudioDevice();
            Ready = false;
        }
    }
}
