namespace TOOLS;

/// <summary>
/// For scenes started on their own (test and demo scenes): names the audio bundle and opens it when created,
/// as the preload screen does at the game's start.
/// </summary>
public class AudioBundleOpener : Component
{
    public string audioAbName = "audio";

    protected override void WhenCreated()
    {
        AudioManager.GetInstance().AudioAbName = audioAbName;
        AssetBoundleManager.GetInstance().LoadAssetBoundle(audioAbName);
    }
}
