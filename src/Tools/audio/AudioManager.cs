namespace TOOLS;

/// <summary>All of the game's sound: a music player and a sound-effect player on kept child objects.</summary>
public class AudioManager : SingletonGroupMB<AudioManager>
{
    internal AudioSource? musicPlayer;
    internal AudioSource? soundPlayer;

    public string AudioAbName { get; set; } = "";

    public AudioSource? MusicPlayer => musicPlayer;

    public AudioSource? SoundPlayer => soundPlayer;

    public void SetMusicVolume(float volume)
    {
        if (musicPlayer.IsAlive())
        {
            musicPlayer.Volume = Math.Max(Math.Min(volume, 1f), 0f);
        }
    }

    public void SetSoundVolume(float volume)
    {
        if (soundPlayer.IsAlive())
        {
            soundPlayer.Volume = Math.Max(Math.Min(volume, 1f), 0f);
        }
    }

    protected override void WhenCreated()
    {
        musicPlayer = CreateAudioPlayer("_MusicPlayer");
        soundPlayer = CreateAudioPlayer("_SoundPlayer");
    }

    private AudioSource CreateAudioPlayer(string playerName)
    {
        var obj = new SceneObject(playerName);
        var source = obj.AddComponent<AudioSource>();
        source.playOnCreate = false;
        obj.Node.SetParent(Node);
        return source;
    }
}
