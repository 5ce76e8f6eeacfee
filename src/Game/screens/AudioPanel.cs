/*
 * Flips a channel's flag in the game data on a click, then derives the visible button and the
 * volume from that flag and saves. Opening the panel only reads the flags.
 */
namespace Game;

/// <summary>The music and sound switches: one visible button per channel, saved at once on every click.</summary>
public class AudioPanel : Component
{
    public Button? musicOn;
    public Button? musicOff;
    public Button? soundOn;
    public Button? soundOff;

    protected override void BeforeFirstFrame()
    {
        CheckMusicBtnState();
        CheckSoundBtnState();
    }

    public void SetMusic()
    {
        var game = GameManager.GetInstance();
        if (game.GD is not { } gd)
        {
            return;
        }

        // The flip must come first, since the steps below read the new value: true becomes false,
        // musicOff shows, volume goes to 0.
        gd.MusicEnable = !gd.MusicEnable;
        CheckMusicBtnState();
        AudioManager.GetInstance().SetMusicVolume(gd.MusicEnable ? 1 : 0);
        game.Save();
    }

    public void SetSound()
    {
        var game = GameManager.GetInstance();
        if (game.GD is not { } gd)
        {
            return;
        }

        gd.SoundEnable = !gd.SoundEnable;
        CheckSoundBtnState();
        AudioManager.GetInstance().SetSoundVolume(gd.SoundEnable ? 1 : 0);
        game.Save();
    }

    /// <summary>
    /// Without game data the channel counts as on.
    /// </summary>
    private void CheckMusicBtnState() => ShowPair(musicOn, musicOff, GameManager.GetInstance().GD?.MusicEnable ?? true);

    private void CheckSoundBtnState() => ShowPair(soundOn, soundOff, GameManager.GetInstance().GD?.SoundEnable ?? true);

    /// <summary>
    /// Activates one button and deactivates its partner; a missing one is skipped without affecting
    /// the other.
    /// </summary>
    private static void ShowPair(Button? on, Button? off, bool enabled)
    {
        if (on.IsAlive())
        {
            on.Owner.SetActive(enabled);
        }

        if (off.IsAlive())
        {
            off.Owner.SetActive(!enabled);
        }
    }
}
