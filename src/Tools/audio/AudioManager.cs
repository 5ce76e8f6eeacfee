using System.Numerics;

namespace TOOLS;

/// <summary>
/// All of the game's sound: a music player and a sound-effect player, plus a pool of extra players for
/// overlapping clips and players kept under a name. Clips come from the audio bundle <see cref="AudioAbName"/>.
/// </summary>
public class AudioManager : SingletonGroupMB<AudioManager>
{
    public const string ExtraPlayerPrefix = "_AudioClipPlayer_";

    internal AudioSource? musicPlayer;
    internal AudioSource? soundPlayer;
    internal readonly List<AudioSource> multipleClipPlayers = [];
    internal readonly Dictionary<string, AudioSource> specialClipPlayers = new(StringComparer.Ordinal);

    public string AudioAbName { get; set; } = "";

    public AudioSource? MusicPlayer => musicPlayer;

    public AudioSource? SoundPlayer => soundPlayer;

    /// <summary>Plays the clip on the music player, replacing what plays; a clip that cannot be loaded leaves it silent.</summary>
    public void PlayMusic(string name, bool isCache, bool isLoop) => PlayOn(musicPlayer, name, isCache, isLoop);

    /// <summary>Plays the clip on the one sound-effect player: a new sound cuts off the one playing.</summary>
    public void PlaySound(string name, bool isCache, bool isLoop) => PlayOn(soundPlayer, name, isCache, isLoop);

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

    /// <summary>Plays on the first idle extra player, or on a new one when all are busy.</summary>
    public void PlayMultipleClip(string audioName, bool isCache, bool isLoop)
    {
        var clip = LoadClip(audioName, isCache);
        if (!clip.IsAlive())
        {
            return;
        }

        AudioSource? player = null;
        foreach (var p in multipleClipPlayers)
        {
            if (!p.IsPlaying)
            {
                player = p;
                break;
            }
        }

        player ??= CreateAudioPlayer("");
        Start(player, clip, isLoop);
    }

    public void ClearMultipleAudioPlayer()
    {
        foreach (var p in multipleClipPlayers)
        {
            DestroyPlayer(p);
        }

        multipleClipPlayers.Clear();
    }

    /// <summary>The extra players themselves (shared, not a copy).</summary>
    public List<AudioSource> GetMultipleAudioPlayers() => multipleClipPlayers;

    /// <summary>Plays on the player named <paramref name="playerName"/>, made on first use; an empty name makes a new extra player.</summary>
    public void PlaySpecialClip(string playerName, string audioName, bool isCache, bool isLoop)
    {
        var clip = LoadClip(audioName, isCache);
        if (!clip.IsAlive())
        {
            return;
        }

        var player = string.IsNullOrEmpty(playerName) ? null : GetSpecialAudioPlayer(playerName);
        player ??= CreateAudioPlayer(playerName);
        Start(player, clip, isLoop);
    }

    public AudioSource? GetSpecialAudioPlayer(string playName) =>
        playName is not null && specialClipPlayers.TryGetValue(playName, out var p) ? p : null;

    public void RemoveSpecialAudioPlayer(string playName)
    {
        if (playName is not null && specialClipPlayers.Remove(playName, out var p))
        {
            DestroyPlayer(p);
        }
    }

    public void ClearALlSpecialAudioPlayers()
    {
        foreach (var p in specialClipPlayers.Values)
        {
            DestroyPlayer(p);
        }

        specialClipPlayers.Clear();
    }

    /// <summary>Plays the clip once at a world position on a temporary emitter; no player of the manager is used.</summary>
    public void PlayClipAtPoint(string audioName, Vector3 position, bool isCache)
    {
        var clip = LoadClip(audioName, isCache);
        if (clip.IsAlive())
        {
            AudioSource.PlayClipAtPoint(clip, position);
        }
    }

    protected override void WhenCreated()
    {
        musicPlayer = MakePlayer("_MusicPlayer");
        soundPlayer = MakePlayer("_SoundPlayer");
    }

    private void PlayOn(AudioSource? player, string name, bool isCache, bool isLoop)
    {
        if (string.IsNullOrEmpty(AudioAbName))
        {
            Log.Error("AudioAbName Is Null Or Empty!");
        }

        var clip = LoadClip(name, isCache);
        if (!player.IsAlive())
        {
            return;
        }

        if (player.IsPlaying)
        {
            player.Stop();
        }

        player.clip = clip;
        player.Loop = isLoop;
        player.Play();
    }

    private AudioClip? LoadClip(string name, bool isCache) =>
        AssetBoundleManager.GetInstance().LoadAsset<AudioClip>(AudioAbName, name, isCache);

    private static void Start(AudioSource player, AudioClip clip, bool isLoop)
    {
        player.clip = clip;
        player.Loop = isLoop;
        player.Play();
    }

    private AudioSource CreateAudioPlayer(string playerName)
    {
        var extra = string.IsNullOrEmpty(playerName);
        var player = MakePlayer(extra ? ExtraPlayerPrefix + multipleClipPlayers.Count : playerName);
        if (extra)
        {
            multipleClipPlayers.Add(player);
        }
        else
        {
            specialClipPlayers.Add(playerName, player);
        }

        return player;
    }

    private AudioSource MakePlayer(string objectName)
    {
        var obj = new SceneObject(objectName);
        var source = obj.AddComponent<AudioSource>();
        source.playOnCreate = false;
        obj.Node.SetParent(Node);
        return source;
    }

    private static void DestroyPlayer(AudioSource player)
    {
        // Silent at once, although the object goes at the end of the frame.
        player.Stop();
        SceneObject.Destroy(player.Owner);
    }
}
