using System.Globalization;

namespace Knotless.Platform;

public enum RuntimePlatform
{
    WindowsPlayer,
    WindowsEditor,
    IPhonePlayer,
    Android,
    LinuxPlayer,
    OSXPlayer,
    Other,
}

public enum SystemLanguage
{
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    English,
    French,
    German,
    Japanese,
    Korean,
    Russian,
    Spanish,
    Unknown,
}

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
        get => language ??= FromCulture(CultureInfo.CurrentUICulture);
        set => language = value;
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
