/*
 * Checks what a click on a Button does through an AudioButtonPlayer on the same object, judged by
 * the shared AudioManager's players, the audio device's report and the logged errors. The
 * BundleWorld field is created before the constructor body runs, so the bundle files exist when
 * the "audio" bundle is loaded. Make then builds a button per test, and setting the clip name and
 * music flag must come before the click that reads them.
 */
namespace Knotless.Tools.Tests;

public sealed class AudioButtonPlayerTests : IDisposable
{
    private readonly BundleWorld w = new();

    public AudioButtonPlayerTests()
    {
        AudioManager.GetInstance().AudioAbName = "audio";
        AssetBoundleManager.GetInstance().LoadAssetBoundle("audio");
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void MusicFromAButtonLoopsAndRestartsOnEveryClick()
    {
        var (button, player) = Make("Tune", music: true);
        var audio = AudioManager.GetInstance();

        button.Click();
        w.World.StepSeconds(1.5f);
        // The device's count of started plays is taken just before the second click, so the test
        // needs only a rise of one.
        var before = AudioOutput.Device.Report().PlaysStarted;
        button.Click();

        Assert.Equal(before + 1, AudioOutput.Device.Report().PlaysStarted);
        Assert.True(audio.MusicPlayer!.Loop);
        Assert.True(player.isCache);
        // Tune lasts 2 seconds, so 5 seconds of stepping runs past its end and only looping keeps
        // it playing.
        w.World.StepSeconds(5f);
        Assert.True(audio.MusicPlayer.IsPlaying);
    }

    [Fact]
    public void ASoundFromAButtonNeverLoopsAndIsCached()
    {
        var (button, _) = Make("Popping", music: false);

        button.Click();

        var audio = AudioManager.GetInstance();
        Assert.False(audio.SoundPlayer!.Loop);
        Assert.True(audio.SoundPlayer.IsPlaying);
        Assert.True(AssetBoundleManager.GetInstance().assetHtCache["audio"].ContainsKey("Popping"));
    }

    [Fact]
    public void AButtonWithoutAClipNameStaysSilent()
    {
        var (button, _) = Make("", music: false);

        button.Click();

        Assert.Empty(AudioOutput.Device.Report().Playing);
        Assert.Empty(w.Errors);
    }

    private static (Button Button, AudioButtonPlayer Player) Make(string clip, bool music)
    {
        var obj = new SceneObject("button", uiRect: true);
        var button = obj.AddComponent<Button>();
        var player = obj.AddComponent<AudioButtonPlayer>();
        player.audioClipName = clip;
        player.musicOrNot = music;
        return (button, player);
    }
}
