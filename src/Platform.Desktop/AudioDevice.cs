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
        if (Ready)
        {
            AudioOutput.Use(new RaylibAudioDevice());
        }
        else
        {
            AudioOutput.UseSilent("none could be opened");
        }
    }

    internal static void Close()
    {
        if (Ready)
        {
            // The device's sounds go before the sound card closes.
            AudioOutput.Use(new HeadlessAudioDevice());
            Raylib.CloseAudioDevice();
            Ready = false;
        }
    }
}
