/*
 * Checks how AppOptions.Parse turns a command line into options, or into null and a message. The
 * accepted cases mostly compare whole AppOptions or AdFaults values, so an option that was not
 * given must also have kept its default. The refused cases come from a table in which one string
 * holds the whole command line, and a fragment of the message is enough to match.
 */
namespace Knotless.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        // Mixes the two spellings: a value as the next argument and a value after an equals sign.
        // The upper-case ending of out/a.PNG is accepted and kept as typed.
        var o = AppOptions.Parse(["--scene", "Cover", "--frames=12", "--screenshot", "out/a.PNG", "--data", "d"], out var error);
        Assert.True(error is null, error);
        Assert.Equal(new AppOptions { Scene = "Cover", Frames = 12, Screenshot = "out/a.PNG", DataFolder = "d" }, o);
        Assert.True(AppOptions.Parse(["--headless"], out _)!.Headless);
        Assert.Equal(new AppOptions(), AppOptions.Parse([], out _));
        Assert.True(AppOptions.Parse(["-h"], out _)!.Help);
        Assert.Equal(new AppOptions { Editor = true, LevelsFolder = "lv" }, AppOptions.Parse(["--editor", "--levels=lv"], out _));
    }

    /// <summary>
    /// The bar separates arguments, so a row needs just one string. "--frames|--headless" is two
    /// arguments, and the second is not taken as the value of the first, whereas -3 is taken as a
    /// value and then refused by its range. 99999999999 is beyond the 32-bit range and has to give
    /// a message, not an exception.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option --bogus")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames|--headless", "--frames needs a value")]
    [InlineData("--frames|0", "at least 1, not '0'")]
    [InlineData("--frames|-3", "at least 1, not '-3'")]
    [InlineData("--frames|1.5", "not '1.5'")]
    [InlineData("--frames|99999999999", "not '99999999999'")]
    [InlineData("--scene|../secret", "needs a scene name")]
    [InlineData("--scene=", "needs a scene name")]
    [InlineData("--screenshot|shot.jpg", "ending in .png")]
    [InlineData("--screenshot|.png", "ending in .png")]
    [InlineData("--data| ", "--data needs a folder")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--frames|2|--frames|3", "--frames is given more than once")]
    [InlineData("--headless|--screenshot|a.png", "cannot be combined with --headless")]
    [InlineData("--ad-faults|fail=2", "fail needs a share from 0 to 1, not '2'")]
    [InlineData("--ad-faults|latency=-1", "latency needs seconds from 0 to 60")]
    [InlineData("--ad-faults|offline=yes", "offline takes no value")]
    [InlineData("--ad-faults|offline,,fail=1", "an empty entry")]
    [InlineData("--ad-faults|slow", "unknown fault 'slow'")]
    [InlineData("--ad-countdown|0", "--ad-countdown needs seconds above 0 and up to 60, not '0'")]
    [InlineData("--ad-countdown|soon", "not 'soon'")]
    [InlineData("--ad-faults|fail=0.1,fail=0.2", "fail is given more than once")]
    [InlineData("--editor|--scene|BattleScene", "cannot be combined with --scene or --level")]
    [InlineData("--level|2|--editor", "cannot be combined with --scene or --level")]
    [InlineData("--editor=1", "--editor takes no value")]
    [InlineData("--levels|", "--levels needs a folder")]
    public void Mistakes_are_named(string args, string message)
    {
        Assert.Null(AppOptions.Parse(args.Split('|'), out var error));
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("offline", 0.0, 0.0, true)]
    [InlineData("fail=0.25", 0.25, 0.0, false)]
    [InlineData(" fail=1 , latency=2.5 ", 1.0, 2.5, false)]
    [InlineData("latency=0,offline", 0.0, 0.0, true)]
    public void The_ad_faults_are_read_from_a_list(string list, double failureRate, double latency, bool offline)
    {
        // The list is a single argument split at commas, and spaces around an entry are ignored: "
        // fail=1 , latency=2.5 " gives a rate of 1 and 2.5 seconds.
        var o = AppOptions.Parse(["--ad-faults", list], out var error);

        Assert.True(error is null, error);
        Assert.Equal(new AdFaults { FailureRate = failureRate, ExtraLatency = latency, Offline = offline }, o!.AdFaults);
    }
}
