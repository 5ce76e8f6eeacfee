/*
 * Turns the command line into one immutable options record, or into a message for the user. Parse
 * walks the arguments once, splitting each into a name and perhaps an inline value, and sets the
 * flags itself. For an option with a value it calls Apply, which checks the text and returns a
 * changed copy of the record. Options that exclude each other are compared only after the loop, so
 * their order does not matter. The first mistake ends the reading. Whether scenes and folders
 * exist is left to GameRunner, which reads the finished record.
 */
using System.Globalization;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Parsing does not read this text, so a new option has to be added here, in the switch in
    /// Parse and, if it takes a value, in Apply.
    /// </summary>
    public const string Usage = """
        Usage: Knotless [options]

          --scene NAME        start in the scene NAME instead of the first one
          --editor            open the level editor (the scene LevelEditor)
          --levels DIR        the level editor opens and saves levels in DIR (default: assets/levels when
                              run from the source tree, else Levels in the application data folder)
          --level N           open the game's bundles and play level N at once (a designer's shortcut)
          --frames N          quit after N frames
          --clicks LIST       scripted clicks for tests: FRAME@X,Y;… with X and Y fractions of the window (y up)
          --keys LIST         scripted key presses for tests: FRAME@KEY;… (KEY e.g. Left, Space, Z)
          --screenshot FILE   write the last frame as a PNG image to FILE before quitting
          --data DIR          keep saved progress in DIR instead of the user's data folder
          --headless          run without a window; frames advance at the target frame rate's fixed step
          --ad-faults LIST    troubles for the simulated ad network: offline, fail=RATE (0 to 1), latency=SECONDS
          --ad-countdown S    seconds a simulated rewarded ad runs before its reward (default 5)
          --help              show this text
        """;

    /// <summary>
    /// Null leaves the choice to GameRunner: the battle scene with a level, the editor scene with
    /// --editor, else FirstScene.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>Start in the level editor.</summary>
    public bool Editor { get; init; }

    /// <summary>Where the level editor opens and saves levels.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>The level to play straight away, skipping the start-up and menu screens.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// Null runs until something asks to quit; a headless run then also sleeps between frames to
    /// keep real time.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>Clicks laid over the window's input, for tests that play through the real window.</summary>
    public IReadOnlyList<ScriptedClick>? Clicks { get; init; }

    /// <summary>Key presses laid over the window's input, for tests that play with the keyboard.</summary>
    public IReadOnlyList<ScriptedKey>? Keys { get; init; }

    /// <summary>
    /// With a frame limit the last frame is captured; a run that ends before any capture draws its
    /// final state once more for it.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>
    /// Null keeps the usual folder. A given one is created by GameRunner's checks, not while
    /// parsing.
    /// </summary>
    public string? DataFolder { get; init; }

    public bool Headless { get; init; }

    /// <summary>Troubles the simulated ad network is to have, or null for none.</summary>
    public AdFaults? AdFaults { get; init; }

    /// <summary>Seconds of the simulated rewarded ad's countdown, or null for the network's own.</summary>
    public float? AdCountdown { get; init; }

    /// <summary>
    /// Set without ending the parse, so a mistake elsewhere on the line still wins over the help
    /// text.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Reads the arguments; on a mistake returns null and a message for the user.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new AppOptions();
        // Holds names without their values, so "--level=3 --level 4" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Only the first equals sign splits, so "--ad-faults=fail=0.5" gives the value
            // "fail=0.5". The index must exceed 2 for a name to follow the dashes; "--=x" stays
            // whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (name is "-h")
            {
                name = "--help";
            }

            if (!seen.Add(name) && name is not "--help")
            {
                error = $"{name} is given more than once.";
                return null;
            }

            switch (name)
            {
                case "--help":
                case "--headless":
                case "--editor":
                    // An empty inline value is not null, so "--headless=" is refused too.
                    if (inlineValue is not null)
                    {
                        error = $"{name} takes no value.";
                        return null;
                    }

                    // The last arm stands for --headless, so a flag added to the cases above needs
                    // an arm of its own here.
                    options = name switch
                    {
                        "--help" => options with { Help = true },
                        "--editor" => options with { Editor = true },
                        _ => options with { Headless = true },
                    };
                    break;

                case "--scene":
                case "--level":
                case "--clicks":
                case "--keys":
                case "--frames":
                case "--screenshot":
                case "--data":
                case "--ad-faults":
                case "--ad-countdown":
                case "--levels":
                    var value = inlineValue;
                    if (value is null)
                    {
                        // A following argument that starts with two dashes is taken for the next
                        // option, so "--scene --editor" reports a missing value. A value that
                        // really starts that way has to be given inline, as "--data=--odd".
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            error = $"{name} needs a value.";
                            return null;
                        }

                        // Moves the loop's index past the value, or the next round would read it
                        // as an argument.
                        value = args[++i];
                    }

                    // On failure Apply hands back the options unchanged, so the error alone tells
                    // whether the value was accepted.
                    options = Apply(options, name, value, out error);
                    if (error is not null)
                    {
                        return null;
                    }

                    break;

                default:
                    error = arg.StartsWith('-') ? $"Unknown option {name}." : $"Unexpected argument '{arg}'.";
                    return null;
            }
        }

        if (options.Level is not null && options.Scene is not null)
        {
            error = "--level starts in the battle scene; it cannot be combined with --scene.";
            return null;
        }

        if (options.Editor && (options.Scene is not null || options.Level is not null))
        {
            error = "--editor starts in the level editor; it cannot be combined with --scene or --level.";
            return null;
        }

        // Only the desktop window takes screenshots, and a headless run never creates one.
        if (options.Headless && options.Screenshot is not null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless.";
            return null;
        }

        return options;
    }

    private static AppOptions Apply(AppOptions options, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--scene":
                // A name is wanted, not a path, so both separators are refused on every system.
                // Trimming serves the test only; the value is stored as typed.
                if (value.Trim().Length == 0 || value.IndexOfAny(['/', '\\']) >= 0)
                {
                    error = $"--scene needs a scene name, not '{value}'.";
                    return options;
                }

                return options with { Scene = value };

            case "--level":
                // Digits alone are accepted: "+3", " 3" and "1,000" fail, as does 2147483648,
                // which overflows an int. "0" parses and is caught by the comparison.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                {
                    error = $"--level needs a level number of at least 1, not '{value}'.";
                    return options;
                }

                return options with { Level = level };

            case "--clicks":
                var clicks = ScriptedClick.ParseList(value, out var clickError);
                if (clicks is null)
                {
                    error = "--clicks: " + clickError;
                    return options;
                }

                return options with { Clicks = clicks };

            case "--keys":
                var keys = ScriptedKey.ParseList(value, out var keyError);
                if (keys is null)
                {
                    error = "--keys: " + keyError;
                    return options;
                }

                return options with { Keys = keys };

            case "--frames":
                // The lower bound leaves at least one frame to run; with 1, frame 0 is both the
                // first and the one a screenshot captures.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = $"--frames needs a whole number of at least 1, not '{value}'.";
                    return options;
                }

                return options with { Frames = frames };

            case "--screenshot":
                // The second test catches a bare extension: "shots/.png" ends correctly but has no
                // name before it. "shot.PNG" passes.
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(value).Length == 0)
                {
                    error = $"--screenshot needs a file name ending in .png, not '{value}'.";
                    return options;
                }

                return options with { Screenshot = value };

            case "--ad-faults":
                var faults = AdFaults.Parse(value, out var faultError);
                if (faults is null)
                {
                    // The full stop is added here, unlike for clicks and keys, whose messages are
                    // passed on as they come.
                    error = "--ad-faults: " + faultError + ".";
                    return options;
                }

                return options with { AdFaults = faults };

            case "--ad-countdown":
                // The invariant culture makes the point the decimal sign whatever the user's
                // locale, so "2.5" reads the same everywhere; a minus sign or an exponent is not
                // accepted.
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var countdown) || countdown <= 0 || countdown > 60)
                {
                    error = $"--ad-countdown needs seconds above 0 and up to 60, not '{value}'.";
                    return options;
                }

                return options with { AdCountdown = countdown };

            case "--levels":
                if (value.Trim().Length == 0)
                {
                    error = "--levels needs a folder.";
                    return options;
                }

                return options with { LevelsFolder = value };

            // Handles --data, but would also catch any value option that Parse lists without a
            // case here, storing its value as the data folder.
            default:
                if (value.Trim().Length == 0)
                {
                    error = "--data needs a folder.";
                    return options;
                }

                return options with { DataFolder = value };
        }
    }
}
