/*
 * Compares LanguageTable.Read with the source-generated JSON serializer, which acts as the oracle.
 * Each sample text is expanded by JsonVariants, both readers run on each variant, and their
 * outcomes are compared as strings.
 */
using System.Text.Json;
using Knotless.Platform.Testing;

namespace Knotless.Platform.Tests;

/// <summary>Language tables are read on the token reader with the serializer's results: the same texts, or the same exception type and message.</summary>
public class LanguageTextTests
{
    [Theory]
    [InlineData("{\n  \"menu.play\": \"Play\",\n  \"win.time\": \"Time {0}\",\n  \"title\": \"解开\"\n}\n")]
    [InlineData("""{"a":"1","a":"2","b":null,"it's (x)":"\u00e9\n","":""}""")]
    [InlineData("""{"a":1,"b":true,"c":{"d":"e"},"f":["g"]}""")]
    [InlineData("""{"a":"x",}""")]
    [InlineData("""{"a":"x" /* c */}""")]
    [InlineData("""{"\ud800":"x","b":"\ud800"}""")]
    [InlineData("{\"a\":\"x\ud800\",\"\udc00\":\"y\"}")]
    [InlineData("null")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"a\":\"b\"} {}")]
    public void Tables_read_as_the_serializer_read_them(string text)
    {
        var differences = JsonVariants.Of(text)
            .Select(t => (Text: t, Mine: JsonVariants.Outcome(() => Text(LanguageTable.Read(t))), Reference: JsonVariants.Outcome(() => Text(JsonSerializer.Deserialize(t, LanguageJson.Default.DictionaryStringString)))))
            .Where(o => o.Mine != o.Reference)
            .Take(5)
            .Select(o => $"{o.Text}\n  mine: {o.Mine}\n  them: {o.Reference}")
            .ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    /// <summary>
    /// Serializing the result makes key order and null values part of the comparison, and a null
    /// table stays distinct from an empty one, which gives "{}".
    /// </summary>
    private static string? Text(Dictionary<string, string>? texts) => texts is null ? null : JsonSerializer.Serialize(texts, LanguageJson.Default.DictionaryStringString);
}
