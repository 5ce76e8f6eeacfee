/*
 * Drives AudioManager with the small fixture clips and checks the outcome in its players, in the
 * device's report of playing voices and in the logged errors. The manager is reached through
 * GetInstance, and the constructor gives it the bundle name and loads that bundle before a test
 * asks for a clip. Clip lengths matter throughout: Popping lasts 0.15 seconds and Tune 2 seconds,
 * so the time stepped between calls decides which players are still busy.
 */
using System.Numerics;

namespace Knotless.Tools.Tests;

public sealed class AudioManagerTests : IDisposable
{
    private readonly BundleWorld w = new();
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        audio = AudioManager.GetInstance();
        audio.AudioAbName = "audio";
        AssetBoundleManager.GetInstance().LoadAssetBoundle("audio");
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Reads the device afresh on each use, so an assertion sees the voices as they are after the
    /// calls just made.
    /// </summary>
    private static AudioReport Report => AudioOutput.Device.Report();

    [Fact]
    public void ThePlayersAreKeptChildrenOfTheManagerGroupThatDoNotPlayOnTheirOwn()
    {
        w.Step();

        Assert.Equal(["_MusicPlayer", "_SoundPlayer"], audio.Owner.Node.Children.Select(c => c.Owner.Name));
        Assert.False(audio.MusicPlayer!.playOnCreate);
        Assert.Equal(1f, audio.SoundPlayer!.Volume);
        Assert.Empty(Report.Playing);
    }

    [Fact]
    public void ASecondSoundCutsOffTheFirst()
    {
        audio.PlaySound("Tune", false, false);
        audio.PlaySound("Popping", true, false);

        // No time passes between the calls, so Tune would still be heard here if the second sound
        // did not take over the same player.
        Assert.Equal(["Popping"], Report.Playing.Select(v => v.Clip));
        Assert.Equal("Popping", audio.SoundPlayer!.clip!.Name);
    }

    [Fact]
    public void ARepeatedCachedSoundIsReadFromTheBundleOnce()
    {
        audio.PlaySound("Popping", true, false);
        var first = audio.SoundPlayer!.clip;

        // With the bundle closed, only the asset cache can answer.
        AssetBoundleManager.GetInstance().assetBoundleCache["audio"]!.Unload(false);

        audio.PlaySound("Popping", true, false);

        // The same clip object, not just an equal one, shows that the second play was answered
        // from the cache.
        Assert.Same(first, audio.SoundPlayer.clip);
        Assert.True(audio.SoundPlayer.IsPlaying);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void MusicLoopsAndAFailedLoadLeavesThePlayerSilent()
    {
        audio.PlayMusic("Tune", false, true);
        w.World.StepSeconds(5f);
        Assert.True(audio.MusicPlayer!.IsPlaying);

        // Tune is still looping at this point. A failed load must therefore stop the player and
        // clear its clip, not leave the old music running.
        audio.PlayMusic("NoSuchTune", false, true);

        Assert.False(audio.MusicPlayer.IsPlaying);
        Assert.Null(audio.MusicPlayer.clip);
        Assert.Equal(["The asset named \"NoSuchTune\" is NULL!"], w.Errors);
    }

    [Fact]
    public void WithoutTheBundleNameBothErrorsAreLoggedAndThePlayerIsStopped()
    {
        // Music is started with a valid bundle name first, so that the later stop has something to
        // act on. The error list is compared as a whole, which fixes both the order of the two
        // messages and that nothing else is logged.
        audio.PlayMusic("Tune", false, true);
        audio.AudioAbName = "";

        audio.PlayMusic("Tune", false, true);

        Assert.Equal(["AudioAbName Is Null Or Empty!", "AbName or/and AssetName is NULL or EMPTY!"], w.Errors);
        Assert.False(audio.MusicPlayer!.IsPlaying);
        Assert.Null(audio.MusicPlayer.clip);
    }

    [Fact]
    public void ExtraPlayersAreMadeWhenAllAreBusyAndReusedOnceIdle()
    {
        audio.PlayMultipleClip("Popping", true, false);
        audio.PlayMultipleClip("Popping", true, false);
        audio.PlayMultipleClip("Popping", true, false);
        // The three calls share one moment, so each finds the earlier players busy and adds
        // another, numbered from 0.
        Assert.Equal(["_AudioClipPlayer_0", "_AudioClipPlayer_1", "_AudioClipPlayer_2"], audio.GetMultipleAudioPlayers().Select(p => p.Owner.Name));

        // Stepping 0.2 seconds outlasts the 0.15 second clips. All three players are then idle,
        // and Tune goes to the first of them instead of making a fourth.
        w.World.StepSeconds(0.2f);
        audio.PlayMultipleClip("Tune", false, false);

        Assert.Equal(3, audio.GetMultipleAudioPlayers().Count);
        Assert.Equal("Tune", audio.GetMultipleAudioPlayers()[0].clip!.Name);

        audio.ClearMultipleAudioPlayer();
        audio.PlayMultipleClip("Popping", true, false);
        // Numbering starts again at 0 after a clear. The frame is stepped before the children are
        // read, so that the cleared players are gone from the group and only the new one is left.
        w.Step();
        Assert.Equal("_AudioClipPlayer_0", Assert.Single(audio.GetMultipleAudioPlayers()).Owner.Name);
        Assert.Equal(["_MusicPlayer", "_SoundPlayer", "_AudioClipPlayer_0"], audio.Owner.Node.Children.Select(c => c.Owner.Name));
    }

    [Fact]
    public void ALoopingExtraClipKeepsItsPlayerBusy()
    {
        audio.PlayMultipleClip("Popping", true, true);
        // One second is far longer than Popping, so without the loop this player would be idle and
        // the next call would reuse it.
        w.World.StepSeconds(1f);

        audio.PlayMultipleClip("Popping", true, false);

        Assert.Equal(2, audio.GetMultipleAudioPlayers().Count);
    }

    [Fact]
    public void ANamedPlayerIsMadeOnceReplacedByTheNextClipAndRemovable()
    {
        audio.PlaySpecialClip("voice", "Tune", false, false);
        audio.PlaySpecialClip("voice", "Popping", true, false);

        var player = audio.GetSpecialAudioPlayer("voice")!;
        Assert.Equal("voice", player.Owner.Name);
        Assert.Equal("Popping", player.clip!.Name);
        Assert.Equal(["Popping"], Report.Playing.Select(v => v.Clip));

        audio.RemoveSpecialAudioPlayer("voice");
        Assert.Null(audio.GetSpecialAudioPlayer("voice"));
        // No frame is stepped after the removal, so the voice has to fall silent within the call
        // itself.
        Assert.Empty(Report.Playing);
    }

    [Fact]
    public void ANamelessSpecialClipMakesANewExtraPlayerEachTime()
    {
        // Both clips loop, so the first player is still busy at the second call. The empty name
        // must not become a key among the named players.
        audio.PlaySpecialClip("", "Popping", true, true);
        audio.PlaySpecialClip("", "Popping", true, true);

        Assert.Equal(2, audio.GetMultipleAudioPlayers().Count);
        Assert.Empty(audio.specialClipPlayers);
    }

    [Fact]
    public void ClearingTheNamedPlayersDestroysThem()
    {
        audio.PlaySpecialClip("a", "Tune", false, true);
        audio.PlaySpecialClip("b", "Tune", false, true);
        // The reference is kept from before the clear, because afterwards the name no longer leads
        // to the player and its destruction could not be checked.
        var a = audio.GetSpecialAudioPlayer("a")!;

        audio.ClearALlSpecialAudioPlayers();
        w.Step();

        Assert.True(EngineObject.IsNone(a));
        Assert.Null(audio.GetSpecialAudioPlayer("b"));
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void VolumesAreClamped(float asked, float expected)
    {
        audio.SetMusicVolume(asked);
        audio.SetSoundVolume(asked);

        Assert.Equal(expected, audio.MusicPlayer!.Volume);
        Assert.Equal(expected, audio.SoundPlayer!.Volume);
    }

    [Fact]
    public void SoundSwitchedOffLeavesExtraAndNamedPlayersAndOneShotsAtFullVolume()
    {
        audio.SetSoundVolume(0f);

        audio.PlaySound("Popping", true, false);
        audio.PlayMultipleClip("Tune", false, false);
        audio.PlaySpecialClip("voice", "Tune", false, false);
        audio.PlayClipAtPoint("Popping", Vector3.Zero, true);

        // The voices appear in the order they were started: the sound player at 0, then the extra
        // player, the named player and the one-shot at 1. A voice at volume 0 still counts as
        // playing.
        Assert.Equal([0f, 1f, 1f, 1f], Report.Playing.Select(v => v.Volume));
    }

    [Fact]
    public void AOneShotAtAPointUsesNoPlayerOfTheManager()
    {
        audio.PlayClipAtPoint("Popping", new Vector3(2, 3, 0), true);
        audio.PlayClipAtPoint("Nothing", Vector3.Zero, true);

        Assert.Empty(audio.GetMultipleAudioPlayers());
        Assert.Equal(["Popping"], Report.Playing.Select(v => v.Clip));
        Assert.Equal(["The asset named \"Nothing\" is NULL!"], w.Errors);
        // The one-shot has its own root object, which must be gone once its 0.15 seconds are over.
        w.World.StepSeconds(0.3f);
        Assert.DoesNotContain(SceneObject.RootObjects, o => o.Name == "_OneShotAudio");
    }

    [Fact]
    public void AnAudioPlayerPlaysItsClipWhenTheSceneStartsAndNothingWithoutAName()
    {
        var music = new SceneObject("music").AddComponent<AudioPlayer>();
        music.audioClipName = "Tune";
        music.musicOrNot = true;
        music.isLoop = true;
        new SceneObject("silent").AddComponent<AudioPlayer>();

        // The fields are set after AddComponent, so playing may only begin with this first frame,
        // when the names are known. The unnamed player must add neither a voice nor an error.
        w.Step();

        Assert.Equal([new AudioReport.Voice("Tune", true, 1f)], Report.Playing);
        Assert.Empty(w.Errors);
    }
}
