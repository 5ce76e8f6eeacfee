namespace Knotless.Platform;

/// <summary>The running world's audio device, for components and players.</summary>
public static class AudioOutput
{
    // Clips can be released after the world has gone; they tell this stand-in, which holds nothing.
    private static readonly IAudioDevice NoWorld = new HeadlessAudioDevice("none");

    public static IAudioDevice Device => Engine.World?.Audio.Device ?? NoWorld;

    /// <summary>Plays through <paramref name="audioDevice"/> from now on; the previous device is closed.</summary>
    public static void Use(IAudioDevice audioDevice) => Engine.RequireWorld().Audio.Use(audioDevice);

    /// <inheritdoc cref="AudioOutputState.UseSilent"/>
    public static void UseSilent(string reason) => Engine.RequireWorld().Audio.UseSilent(reason);
}
