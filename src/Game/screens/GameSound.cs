namespace Game;

/// <summary>The game's own sound effects, played on the one sound-effect player.</summary>
public static class GameSound
{
    /// <summary>
    /// Plays <paramref name="sound"/> from the audio bundle. A scene run without the game's audio bundle (a
    /// designer's test scene, a test world) stays silent rather than logging an error for every sound.
    /// </summary>
    public static void Play(string sound)
    {
        var audio = AudioManager.GetInstance();
        if (sound.Length > 0 && audio.AudioAbName.Length > 0)
        {
            audio.PlaySound(sound, true, false);
        }
    }
}
