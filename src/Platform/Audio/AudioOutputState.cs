namespace Knotless.Platform;

/// <summary>The audio device a world plays through: headless until the backend installs its own.</summary>
public sealed class AudioOutputState : IDisposable
{
    private bool warnedSilent;

    public IAudioDevice Device { get; private set; } = new HeadlessAudioDevice();

    /// <summary>Plays through <paramref name="audioDevice"/> from now on; the previous device is closed.</summary>
    public void Use(IAudioDevice audioDevice)
    {
        ArgumentNullException.ThrowIfNull(audioDevice);
        var old = Device;
        Device = audioDevice;
        if (!ReferenceEquals(old, audioDevice))
        {
            old.Dispose();
        }
    }

    /// <summary>
    /// No sound card (a server, CI): the game goes on silently with voices that keep time. The warning is
    /// written once per run however often this is called.
    /// </summary>
    public void UseSilent(string reason)
    {
        if (!warnedSilent)
        {
            warnedSilent = true;
            Log.Warning($"No audio device ({reason}): the game runs silently.");
        }

        Use(new HeadlessAudioDevice("silent"));
    }

    /// <summary>Closes the device, so its sounds go before the backend closes the sound card.</summary>
    public void Dispose() => Device.Dispose();
}
