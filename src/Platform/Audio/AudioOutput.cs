namespace Knotless.Platform;

/// <summary>The audio device the game plays through. Headless until the window installs its own.</summary>
public static class AudioOutput
{
    private static IAudioDevice device = new HeadlessAudioDevice();
    private static bool warnedSilent;

    public static IAudioDevice Device => device;

    /// <summary>Plays through <paramref name="audioDevice"/> from now on; the previous device is closed.</summary>
    public static void Use(IAudioDevice audioDevice)
    {
        ArgumentNullException.ThrowIfNull(audioDevice);
        var old = device;
        device = audioDevice;
        if (!ReferenceEquals(old, audioDevice))
        {
            old.Dispose();
        }
    }

    /// <summary>
    /// No sound card (a server, CI): the game goes on silently with voices that keep time. The warning is
    /// written once per run however often this is called.
    /// </summary>
    public static void UseSilent(string reason)
    {
        if (!warnedSilent)
        {
            warnedSilent = true;
            Log.Warning($"No audio device ({reason}): the game runs silently.");
        }

        Use(new HeadlessAudioDevice("silent"));
    }

    /// <summary>Back to a fresh headless device (tests).</summary>
    public static void Reset()
    {
        warnedSilent = false;
        Use(new HeadlessAudioDevice());
    }
}
