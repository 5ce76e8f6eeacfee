namespace TOOLS;

/// <summary>Plays a clip as music or as a sound when its scene starts.</summary>
public class AudioPlayer : Component
{
    public string audioClipName = "";
    public bool musicOrNot;
    public bool isCache;
    public bool isLoop;

    protected override void BeforeFirstFrame()
    {
        if (string.IsNullOrEmpty(audioClipName))
        {
            return;
        }

        if (musicOrNot)
        {
            AudioManager.GetInstance().PlayMusic(audioClipName, isCache, isLoop);
        }
        else
        {
            AudioManager.GetInstance().PlaySound(audioClipName, isCache, isLoop);
        }
    }
}
