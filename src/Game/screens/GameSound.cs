using System.Runtime.CompilerServices;

namespace Game;

/// <summary>The game's own sound effects, played on the one sound-effect player.</summary>
public static class GameSound
{
    // Sounds the open audio bundle could not give, per audio manager (one a run), so a missing or damaged
    // sound is reported at its first press or swap and not again at every one after.
    private static readonly ConditionalWeakTable<AudioManager, HashSet<string>> Failed = [];

    /// <summary>
    /// Plays <paramref name="sound"/> from the audio bundle. A scene run without the game's audio bundle (a
    /// designer's test scene, a test world) stays silent rather than logging an error for every sound.
    /// </summary>
    public static void Play(string sound)
    {
        var audio = AudioManager.GetInstance();
        if (sound.Length == 0 || audio.AudioAbName.Length == 0)
        {
            return;
        }

        var failed = Failed.GetOrCreateValue(audio);
        var open = AssetBoundleManager.GetInstance().IsBundleOpen(audio.AudioAbName);
        if (!open)
        {
            // A bundle opened again later may hold the sound after all.
            failed.Clear();
        }
        else if (failed.Contains(sound))
        {
            return;
        }

        audio.PlaySound(sound, true, false);

        // Only a failure of an open bundle is remembered: before start-up has opened it every sound fails.
        if (open && audio.SoundPlayer.IsAlive() && !audio.SoundPlayer.clip.IsAlive())
        {
            failed.Add(sound);
        }
    }
}
