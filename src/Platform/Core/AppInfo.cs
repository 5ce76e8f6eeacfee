using System.Globalization;

namespace Knotless.Platform;

/// <summary>Facts about where the application runs. Each can be overridden (tests, tools, command-line options).</summary>
public static class AppInfo
{
    public const string GameFolderName = "Knotless";

    private static string? persistentDataPath;
    private static string? dataPath;
    private static string? streamingAssetsPath;
    private static string? contentPath;
    private static string? levelsPath;
    private static RuntimePlatform? platform;
    private static SystemLanguage? language;

    /// <summary>Where saved progress lives: the user's data folder (XDG on Linux) plus the game's folder.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultPersistentDataPath();
        set => persistentDataPath = value;
    }

    /// <summary>The content folder the level editor writes into.</summary>
    public static string DataPath
    {
        get => dataPath ??= Path.Combine(AppContext.BaseDirectory, "Content");
        set => dataPath = value;
    }

    /// <summary>Where the level editor saves levels: the application data folder's "Levels" unless set.</summary>
    public static string LevelsPath
    {
        get => levelsPath ?? Path.Combine(DataPath, "Levels");
        set => levelsPath = value;
    }

    /// <summary>Asset bundles shipped beside the executable.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssetsPath = value;
    }

    /// <summary>Scenes, templates and built-in resources copied beside the executable.</summary>
    public static string ContentPath
    {
        get => contentPath ??= Path.Combine(AppContext.BaseDirectory, "Content");
        set => contentPath = value;
    }

    public static RuntimePlatform Platform
    {
        get => platform ??= DetectPlatform();
        set => platform = value;
    }

    public static SystemLanguage SystemLanguage
    {
        get => language ??= DetectLanguage(Environment.GetEnvironmentVariable);
        set => language = value;
    }

    /// <summary>
    /// The language of the locale variables where the system has them (LC_ALL, then LC_MESSAGES, then
    /// LANG, as POSIX orders them), else of the user's culture. "C" and "POSIX" name no language.
    /// </summary>
    public static SystemLanguage DetectLanguage(Func<string, string?> variable)
    {
        if (!OperatingSystem.IsWindows())
        {
            foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var value = variable(name);
                if (string.IsNullOrEmpty(value))
                {
                    continue;
                }

                return FromLocaleName(value);
            }
        }

        return FromCulture(CultureInfo.CurrentUICulture);
    }

    /// <summary>The language of a POSIX locale name such as "zh_CN.UTF-8" or "en_GB@euro".</summary>
    public static SystemLanguage FromLocaleName(string locale)
    {
        var end = locale.IndexOfAny(['.', '@']);
        var name = (end >= 0 ? locale[..end] : locale).Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX")
        {
            return SystemLanguage.Unknown;
        }

        try
        {
            return FromCulture(CultureInfo.GetCultureInfo(name));
        }
        catch (CultureNotFoundException)
        {
            return SystemLanguage.Unknown;
        }
    }

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }

            return SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Forgets every override.</summary>
    public static void Reset()
    {
        persistentDataPath = null;
        dataPath = null;
        streamingAssetsPath = null;
        contentPath = null;
        levelsPath = null;
        platform = null;
        language = null;
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        if (OperatingSystem.IsLinux())
        {
            return RuntimePlatform.LinuxPlayer;
        }

        if (OperatingSystem.IsMacOS())
        {
            return RuntimePlatform.OSXPlayer;
        }

        return RuntimePlatform.Other;
    }

    private static string DefaultPersistentDataPath()
    {
        string root;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        return Path.Combine(root, GameFolderName);
    }
}
