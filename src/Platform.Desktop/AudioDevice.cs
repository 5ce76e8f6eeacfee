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

        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Warning("No audio device could be opened; the game runs without sound.");
        }
    }

    internal static void Close()
    {
        if (Ready)
        {
            Raylib.CloseAudioDevice();
            Ready = false;
        }
    }
}
