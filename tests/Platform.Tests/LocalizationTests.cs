/*
 * Covers language tables from file to label, and the detection of the system language. The
 * constructor writes an English and a Chinese table into a temporary content folder and reloads
 * the content library so that they are found. Label builds a localized label and Shown reads its
 * visible text, while the test world collects warnings and errors for the failure cases. The table
 * theory compares loading with the standard JSON serializer, and the last two tests work on locale
 * names without touching any label.
 */
namespace Knotless.Platform.Tests;

public sealed class LocalizationTests : IDisposable
{
    private readonly TestWorld w;

    public LocalizationTests()
    {
        // The world is built first because the folder and files below are placed through
        // AppInfo.ContentPath.
        w = new TestWorld(Path.Combine(Path.GetTempPath(), "knotless-lang-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(AppInfo.ContentPath);
        // The key "broken" is odd on purpose: its place {1} asks for a second value, and the
        // Chinese table lacks the key altogether.
        File.WriteAllText(Path.Combine(AppInfo.ContentPath, "English.lang.json"), """{"hello":"Hello","level":"Level {0}","broken":"Level {1}"}""");
        File.WriteAllText(Path.Combine(AppInfo.ContentPath, "Chinese.lang.json"), """{"hello":"你好","level":"第 {0} 关"}""");
        ContentLibrary.Reload();
    }

    public void Dispose()
    {
        // The path is read while the world still stands, and the folder is deleted only once the
        // world is disposed.
        var content = AppInfo.ContentPath;
        w.Dispose();
        Directory.Delete(content, recursive: true);
    }

    private LocalizedText Label(string key)
    {
        var o = new SceneObject(key, uiRect: true);
        o.AddComponent<TextLabel>();
        var text = o.AddComponent<LocalizedText>();
        text.key = key;
        // The key is assigned after the component was added, so it needs an explicit refresh to
        // reach the label.
        text.Refresh();
        return text;
    }

    private static string Shown(LocalizedText t) => t.GetComponent<TextLabel>()!.text;

    [Fact]
    public void SettingTheLanguageByNameChangesEveryLabelAtOnce()
    {
        var hello = Label("hello");
        var level = Label("level");
        level.SetArguments(3);
        Assert.Equal(("Hello", "Level 3"), (Shown(hello), Shown(level)));

        // No label is refreshed by the test: the switch itself must reach them, and "level" must
        // keep its argument 3.
        Assert.True(Localization.SetCurrentLanguage("Chinese"));
        Assert.Equal("Chinese", Localization.CurrentLanguage);
        Assert.Equal(("你好", "第 3 关"), (Shown(hello), Shown(level)));

        // A label enabled later shows the current language straight away.
        Assert.Equal("你好", Shown(Label("hello")));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void AnUnknownKeyShowsTheKeyAndWarnsOnce()
    {
        var a = Label("no.such.key");
        Label("no.such.key").Refresh();
        a.Refresh();

        Assert.Equal("no.such.key", Shown(a));
        // Four explicit refreshes on two labels ask for the missing key, yet only one warning may
        // be logged.
        var warning = Assert.Single(w.Warnings);
        Assert.Contains("\"no.such.key\"", warning);
    }

    [Fact]
    public void AKeyMissingOnlyInOneLanguageShowsTheKeyThere()
    {
        var broken = Label("broken");
        broken.SetArguments(1);
        Localization.SetCurrentLanguage("Chinese");
        Assert.Equal("broken", Shown(broken));
        // The filter matters: the English text "Level {1}" does not fit a single value either and
        // logs a warning of its own.
        Assert.Single(w.Warnings, x => x.Contains("in Chinese", StringComparison.Ordinal));
    }

    [Fact]
    public void PlacesThatDoNotMatchTheValuesShowTheRawTextWithAWarning()
    {
        var broken = Label("broken");
        // One value fills only {0}, so {1} has nothing to show and the text appears unformatted.
        broken.SetArguments(7);
        Assert.Equal("Level {1}", Shown(broken));
        Assert.Single(w.Warnings);
    }

    [Fact]
    public void AnUnknownLanguageIsLoggedAndTheCurrentOneStays()
    {
        var hello = Label("hello");
        Assert.False(Localization.SetCurrentLanguage("Klingon"));
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.Equal("Hello", Shown(hello));
        Assert.Contains("Klingon", Assert.Single(w.Errors));
    }

    [Theory]
    [InlineData("""{"a":"1","b":"\u4f60 {0}"}""")]
    [InlineData("""{"a":"1","a":"2"}""")]
    [InlineData("""{"a":null}""")]
    [InlineData("""null""")]
    [InlineData("""{"a":1}""")]
    [InlineData("""{"a":{"b":"c"}}""")]
    [InlineData("""{"a":"1",}""")]
    [InlineData("""{"a":"1" /* note */}""")]
    [InlineData("""["a"]""")]
    [InlineData("""{"a":"1""")]
    public void ATableReadsAndFailsAsTheReflectionReaderDid(string text)
    {
        File.WriteAllText(Path.Combine(AppInfo.ContentPath, "Odd.lang.json"), text);
        // The library must be reloaded, or the table just written would not be found.
        ContentLibrary.Reload();
        var table = LanguageTable.Load("Odd", out var error);
        // Success and failure are folded into one string: "key=value" pairs in table order, with
        // nulls marked, or the error text. A file holding just null gives an empty string, since
        // the reference below turns it into an empty dictionary.
        var read = table is null ? error : string.Join(";", table.Keys.Select(k => table.TryGet(k, out var t) ? $"{k}={t ?? "(null)"}" : k));

        string? expected;
        try
        {
            var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? [];
            expected = string.Join(";", texts.Select(p => $"{p.Key}={p.Value ?? "(null)"}"));
        }
        catch (System.Text.Json.JsonException ex)
        {
            // The failure text must contain the full path and the serializer's own message word
            // for word.
            expected = $"the language table {Path.Combine(AppInfo.ContentPath, "Odd.lang.json")} cannot be read ({ex.Message})";
        }

        Assert.Equal(expected, read);
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("de_DE", SystemLanguage.German)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    public void TheSystemLanguageIsReadFromALocaleName(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, AppInfo.FromLocaleName(locale));

    [Fact]
    public void LcAllWinsOverLcMessagesAndLang()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Each variable names a different language, so the result shows which one was used.
        // Removing them one by one walks down the precedence; a removed variable reads as null
        // through GetValueOrDefault.
        var vars = new Dictionary<string, string> { ["LC_ALL"] = "zh_CN.UTF-8", ["LC_MESSAGES"] = "en_US.UTF-8", ["LANG"] = "fr_FR.UTF-8" };
        Assert.Equal(SystemLanguage.ChineseSimplified, AppInfo.DetectLanguage(vars.GetValueOrDefault));
        vars.Remove("LC_ALL");
        Assert.Equal(SystemLanguage.English, AppInfo.DetectLanguage(vars.GetValueOrDefault));
        vars.Remove("LC_MESSAGES");
        Assert.Equal(SystemLanguage.French, AppInfo.DetectLanguage(vars.GetValueOrDefault));
    }
}
