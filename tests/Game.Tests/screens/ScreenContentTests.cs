/*
 * Reads the shipped JSON as plain text and checks that its parts agree: the two language tables
 * with each other and with the keys the content uses, and the preload scene's level count with the
 * level files. Generated patterns pull the keys, the numbered places and the count out of the raw
 * text, so no scene has to be loaded. The last theory needs no files and pins which system
 * language gets which game language.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Knotless.Game.Tests.screens;

/// <summary>Checks of the shipped content that a hand edit can break without any code changing.</summary>
public sealed partial class ScreenContentTests
{
    private static readonly string Assets = RepoFolders.Assets;

    private static Dictionary<string, string> Table(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Assets, "languages", language + ".lang.json")))!;

    /// <summary>
    /// Group 1 is the key. It is found only where "fields" directly follows "type" and "key" is the
    /// first field; whitespace does not matter.
    /// </summary>
    [GeneratedRegex("\"type\"\\s*:\\s*\"LocalizedText\"\\s*,\\s*\"fields\"\\s*:\\s*\\{\\s*\"key\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex KeyInContent();

    [GeneratedRegex("\\{\\d+\\}")]
    private static partial Regex Place();

    [Fact]
    public void EveryKeyTheScreensUseHasATextInBothLanguagesWithTheSamePlaces()
    {
        var english = Table(PreloadForm.EnglishLanguage);
        var chinese = Table(PreloadForm.ChineseLanguage);
        Assert.Equal(english.Keys.Order(), chinese.Keys.Order());
        foreach (var (key, text) in english)
        {
            // Sorting lets a translation reorder its places: "{0} of {1}" agrees with "{1}: {0}",
            // but "{0} {0}" and "{0}" differ. The lookup cannot miss, as the key sets were just
            // found equal.
            Assert.True(Place().Matches(text).Select(m => m.Value).Order().SequenceEqual(Place().Matches(chinese[key]).Select(m => m.Value).Order()), $"the places of \"{key}\" differ");
        }

        var used = Directory.EnumerateFiles(Assets, "*.json", SearchOption.AllDirectories)
            .SelectMany(f => KeyInContent().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .ToList();
        // Assert.All passes on an empty list, so a pattern that stopped matching the content would
        // go unnoticed without this.
        Assert.NotEmpty(used);
        Assert.All(used, u => Assert.True(english.ContainsKey(u.Key), $"{u.File} uses the key \"{u.Key}\", which the language tables lack"));
    }

    [Fact]
    public void ThePreloadScreensLevelCountIsTheNumberOfShippedLevels()
    {
        var scene = File.ReadAllText(Path.Combine(Assets, "scenes", "PreloadScene.scene.json"));
        var maxLevel = int.Parse(MaxLevel().Match(scene).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var shipped = Directory.GetFiles(Path.Combine(Assets, "levels"), "*.json").Length;
        Assert.True(maxLevel == shipped,
            $"PreloadScene sets maxLevel {maxLevel} but assets/levels holds {shipped} levels: set \"maxLevel\" in assets/scenes/PreloadScene.scene.json to {shipped}.");
        // The count alone would accept files 1, 2 and 4; here 3.json would be missing.
        for (var n = 1; n <= shipped; n++)
        {
            Assert.True(File.Exists(Path.Combine(Assets, "levels", n + ".json")), $"the levels are not numbered 1 to {shipped}: {n}.json is missing");
        }
    }

    [GeneratedRegex("\"maxLevel\"\\s*:\\s*(\\d+)")]
    private static partial Regex MaxLevel();

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "Chinese")]
    [InlineData(SystemLanguage.ChineseTraditional, "English")]
    [InlineData(SystemLanguage.Chinese, "English")]
    [InlineData(SystemLanguage.English, "English")]
    [InlineData(SystemLanguage.Japanese, "English")]
    [InlineData(SystemLanguage.Unknown, "English")]
    public void SimplifiedChineseGetsChineseAndEveryOtherLanguageEnglish(SystemLanguage system, string language) =>
        Assert.Equal(language, PreloadForm.LanguageFor(system));
}
