/*
 * Works the audio and language switches, the pop-ups and the Escape key as a player would, and
 * checks what is shown, what is in force and what reached the disk. xUnit makes a new instance for
 * each test, so each one starts from its own ScreenWorld and disposes it afterwards. A test loads
 * a scene first, because the objects it clicks are looked up by name in the running scene. A
 * switch is a pair of buttons with one shown at a time, so turning it back means clicking the
 * other button. Save failures are provoked by a folder standing where a file should be written.
 */
namespace Knotless.Game.Tests.screens;

public sealed class SettingsTests : IDisposable
{
    private readonly ScreenWorld s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Named also searches inactive objects, so a hidden button is found and reported as not shown;
    /// a name that does not exist throws instead.
    /// </summary>
    private static bool Shown(string name) => ScreenWorld.Named(name).ActiveSelf;

    [Fact]
    public void TheMusicSwitchFlipsTheButtonsTheVolumeAndTheSavedFlag()
    {
        s.Load("CoverScene");
        var audio = AudioManager.GetInstance();
        Assert.True(Shown("MusicOn") && !Shown("MusicOff"));

        s.Click(ScreenWorld.Named("MusicOn"));
        Assert.True(!Shown("MusicOn") && Shown("MusicOff"));
        Assert.Equal(0f, audio.MusicPlayer!.Volume);
        Assert.Equal(1f, audio.SoundPlayer!.Volume);
        // Saved reads the progress file from disk and is null until one exists, so the click
        // itself must have written it, with no frame stepped in between.
        Assert.Contains("\"MusicEnable\":false", s.Saved);

        s.Click(ScreenWorld.Named("MusicOff"));
        Assert.True(Shown("MusicOn") && !Shown("MusicOff"));
        Assert.Equal(1f, audio.MusicPlayer.Volume);
        // The whole file is compared, so adding, renaming or reordering a saved field fails here.
        Assert.Equal("{\"Level\":1,\"MusicEnable\":true,\"SoundEnable\":true}", s.Saved);
    }

    [Theory]
    [InlineData("CoverScene", "Hint", "cover.unsaved")]
    [InlineData("MainScene", "SoundCaption", "settings.unsaved")]
    public void AMusicSwitchThatCannotBeSavedSaysSoBesideTheSwitchesUntilASaveGoesThrough(string scene, string labelName, string warning)
    {
        var label = WarningLabel(scene, labelName);
        // Remembered before anything fails, because the warning takes over this label and the end
        // of the test expects exactly this text and colour back.
        var (text, colour) = (label.text, label.color);

        // A folder where the save's temporary file goes makes the write fail, as a read-only or full folder does.
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        Directory.CreateDirectory(s.SavedPath + ".tmp");
        try
        {
            s.Click(ScreenWorld.Named("MusicOn"));
        }
        catch (IOException)
        {
            // The failed write reaches the click's caller; the switch has flipped for this run all the same.
        }

        s.W.Step();
        Assert.True(Shown("MusicOff"));
        Assert.Equal(Localization.Format(warning, []), label.text);
        Assert.Equal(SaveWarning.WarningColor, label.color);

        // With the folder gone the write can succeed again. The switch now shows MusicOff, so that
        // is the button to click, and the saved flag ends up true.
        Directory.Delete(s.SavedPath + ".tmp");
        s.Click(ScreenWorld.Named("MusicOff"));
        s.W.Step();
        Assert.Equal((text, colour), (label.text, label.color));
        Assert.Contains("\"MusicEnable\":true", s.Saved);
    }

    [Theory]
    [InlineData("CoverScene", "Hint", "cover.unsaved")]
    [InlineData("MainScene", "SoundCaption", "settings.unsaved")]
    public void ALanguageThatCannotBeSavedSaysSoWhereItIsChosenUntilAPickIsSaved(string scene, string labelName, string warning)
    {
        var label = WarningLabel(scene, labelName);
        var (text, colour) = (label.text, label.color);

        // A folder in the file's place refuses the write, as a read-only or full data folder does.
        Directory.CreateDirectory(LanguageChoice.Path);
        // No catch is needed here, unlike for the music switch: the failed write does not reach
        // the click's caller but ends as a logged warning, and the language still changes for this
        // run.
        s.Click(ScreenWorld.Named("Chinese"));
        s.W.Step();
        Assert.Equal("Chinese", Localization.CurrentLanguage);
        Assert.Equal(Localization.Format(warning, []), label.text);
        Assert.Equal(SaveWarning.WarningColor, label.color);
        Assert.Contains(s.W.Warnings, w => w.StartsWith("The chosen language could not be saved to ", StringComparison.Ordinal));

        Directory.Delete(LanguageChoice.Path);
        s.Click(ScreenWorld.Named("English"));
        s.W.Step();
        Assert.Equal((text, colour), (label.text, label.color));
        // Load goes back to the file, so this shows that the second pick was really stored and not
        // only put in force.
        Assert.Equal("English", LanguageChoice.Load());
    }

    [Fact]
    public void TheSoundSwitchTurnsOnlyTheSoundEffectsDown()
    {
        s.Load("CoverScene");
        var audio = AudioManager.GetInstance();
        s.Click(ScreenWorld.Named("SoundOn"));
        Assert.Equal((1f, 0f), (audio.MusicPlayer!.Volume, audio.SoundPlayer!.Volume));
        Assert.True(Shown("SoundOff") && !Shown("SoundOn"));
        Assert.Contains("\"SoundEnable\":false", s.Saved);
    }

    [Fact]
    public void TheSettingsPopUpOpensFromThePagesAndEscapeClosesItFirst()
    {
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Settings"));
        Assert.True(UIManager.GetInstance().HasPopForm());
        Assert.NotNull(ScreenWorld.Find<AudioPanel>());

        s.W.PressKey(Key.Escape);
        Assert.False(UIManager.GetInstance().HasPopForm());
        // Gives a scene change set off by the same key press time to show; Escape may only have
        // closed the pop-up.
        s.W.StepSeconds(0.3f);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);

        // With no pop-up open, each Escape goes back one step: from the level pages to the cover,
        // and from the cover to a request to quit.
        s.W.PressKey(Key.Escape);
        Assert.Equal("CoverScene", SceneLoader.CurrentSceneName);
        Assert.False(Application.QuitRequested);
        s.W.PressKey(Key.Escape);
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("BattleScene")]
    public void ThePopUpsDimTheScreenBeneathThem(string scene)
    {
        s.Load(scene);
        if (scene == "BattleScene")
        {
            // Pops the win form from the battle's own prefab, so the test need not play a level to
            // its end.
            UIManager.GetInstance().PopForm(ScreenWorld.Find<Battle>().winFormPrefab);
        }
        else
        {
            s.Click(ScreenWorld.Named("Settings"));
        }

        s.W.Step();
        var mask = UIMaskManager.GetInstance().Mask!;
        var form = UIManager.GetInstance().UIForms[^1];
        Assert.True(mask.Owner.ActiveInHierarchy);
        // The mask has to sit directly beneath the last opened form: with the form at sibling
        // index 3 it belongs at 2. Any higher and it would cover the form, any lower and something
        // between the two would stay undimmed.
        Assert.Equal(form.Node.SiblingIndex - 1, mask.Node.SiblingIndex);

        // A light veil over the dark screens reads as the page lighting up behind the pop-up; a dark one as a dim.
        var c = mask.color;
        // The weights add up to 1 and give the perceived brightness: black scores 0 and passes,
        // while a mid grey of 0.5 in each channel scores 0.5 and fails. The alpha bound keeps a
        // dark but nearly clear mask from passing.
        Assert.True(c.A >= 0.5f && (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B) <= 0.25f, $"mask colour {c}");
    }

    [Fact]
    public void EscapeOnTheBattleGoesBackToThePagesAndOnTheWinFormToTheMenu()
    {
        s.Load("BattleScene");
        s.W.PressKey(Key.Escape);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);

        s.Load("BattleScene");
        UIManager.GetInstance().PopForm(ScreenWorld.Find<Battle>().winFormPrefab);
        s.W.Step();
        // Here Escape leaves the battle although a form is open, whereas on the settings pop-up it
        // only closes the form.
        s.W.PressKey(Key.Escape);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
    }

    [Fact]
    public void TheCoversLanguageButtonsSwitchEveryTextAndTheChoiceIsKept()
    {
        s.Load("CoverScene");
        // The label is held across the switch, so the new language has to reach a text already on
        // screen, not just those created later.
        var play = ScreenWorld.Named("Play").GetComponentInChildren<TextLabel>()!;
        Assert.Equal("Play", play.text);

        s.Click(ScreenWorld.Named("Chinese"));
        Assert.Equal("开始游戏", play.text);
        Assert.Equal("Chinese", Localization.CurrentLanguage);
        Assert.Equal("Chinese", LanguageChoice.Load());
        Assert.Equal("Chinese", PreloadForm.ChooseLanguage());

        // The settings pop-up offers the same switch through the kept manager.
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Settings"));
        s.Click(ScreenWorld.Named("English"));
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.Equal("Choose a level", ScreenWorld.Named("Title").GetComponent<TextLabel>()!.text);
        // Single fails on none as well as on two, so the manager must have survived the scene
        // change without the new scene adding another.
        Assert.Single(SceneObject.RootObjects, o => o.GetComponent<I18nManager>() is not null);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("huge")]
    public async Task ALanguageFileThatIsNoOrdinarySmallFileIsPassedOverWithAWarning(string kind)
    {
        await OddFiles.MakeAsync(kind, LanguageChoice.Path, "{}", LanguageChoice.MaxBytes);

        // Null means no stored choice. The load has to give up by itself, since reading a pipe can
        // block and a device may never come to an end.
        Assert.Null(LanguageChoice.Load());
        Assert.Contains(s.W.Warnings, w => w.StartsWith("The chosen language was not read from ", StringComparison.Ordinal));
    }

    [Fact]
    public void ComingBackToTheCoverLeavesOneLanguageManager()
    {
        s.Load("CoverScene");
        s.Load("MainScene");
        s.Load("CoverScene");
        s.W.Step();
        // A destroyed manager may still be listed among the root objects, so only live ones are
        // counted.
        Assert.Single(SceneObject.RootObjects, o => o.GetComponent<I18nManager>() is { IsDestroyed: false });
        Assert.NotNull(I18nManager.GetInstance());
    }

    /// <summary>The label that turns into the not-saved warning: on the cover, or in the settings pop-up over the level pages.</summary>
    private TextLabel WarningLabel(string scene, string labelName)
    {
        s.Load(scene);
        if (scene == "MainScene")
        {
            // Over the level pages both the label and the switches the tests click are in the
            // pop-up, so it is opened before the lookup and left open.
            s.Click(ScreenWorld.Named("Settings"));
        }

        return ScreenWorld.Named(labelName).GetComponent<TextLabel>()!;
    }
}
