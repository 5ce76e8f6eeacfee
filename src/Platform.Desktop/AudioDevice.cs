using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>The sound output device. Players check <see cref="Ready"/> before loading or playing a sound.</summary>
public static class AudioDevice
{
    public static bool Ready { get; private set; }

    internal static void Open()
    {
        if (Ready)
        {
            return;
        }

        // Without a sound card Raylib and the sound library below it would each report it; the game's one
        // warning below is the report.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            AlsaErrors.Silenced(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(DesktopBackend.RaylibLogLevel);
        }

        Ready = Raylib.IsAudioDeviceReady();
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
