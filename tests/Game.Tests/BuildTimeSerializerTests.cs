/*
 * Puts each JSON text through two routes, the game's own reader and writer and the
 * reflection-based System.Text.Json, and demands the same result from both. Outcome folds a
 * returned text, a null or an exception message into one string, so that a failure is compared as
 * strictly as a success. The save tests go through ProgressFile.Write instead and compare the file
 * left on disk with what reflection serializes.
 */
using System.Text.Json;

namespace Knotless.Game.Tests;

/// <summary>The build-time serializers of level files, gd.json and records.json read and write exactly what the reflection ones did.</summary>
public class BuildTimeSerializerTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise, so the reference needs
    /// IncludeFields. Name matching stays case-sensitive, which is what the text with "Points" and
    /// "X" probes.
    /// </summary>
    private static readonly JsonSerializerOptions ReflectionLevel = new() { IncludeFields = true };

    [Theory]
    [InlineData("""{"points":[[{"x":1,"y":2},{"x":-0.5,"y":3e2}],[{"x":0.1,"y":1E-7}]]}""")]
    [InlineData("""{"points":[[{"x":1,"y":2,"z":3}]],"name":"extra"}""")]
    [InlineData("""{"Points":[[{"X":1,"Y":2}]]}""")]
    [InlineData("""{"points":null}""")]
    [InlineData("""null""")]
    [InlineData("""{"points":[[{"x":"1","y":2}]]}""")]
    [InlineData("""{"points":[[{"x":1,"y":2},]]}""")]
    [InlineData("""{"points":{"x":1}}""")]
    [InlineData("""[""")]
    public void Level_texts_read_and_fail_alike(string text)
    {
        // A null level passes through as null here and on the reflection side, so the text null
        // has to give null on both routes rather than an error.
        var built = Outcome(() => Level.FromJson(text)?.ToJson());
        var reflected = Outcome(() => JsonSerializer.Deserialize<Level>(text, ReflectionLevel) is { } l ? JsonSerializer.Serialize(l, ReflectionLevel) : null);
        Assert.Equal(reflected, built);
    }

    [Theory]
    [InlineData("""{"Level":7,"MusicEnable":false,"SoundEnable":true}""")]
    [InlineData("""{"level":7,"musicEnable":false}""")]
    [InlineData("""{"SoundEnable":false,"Other":1}""")]
    [InlineData("""null""")]
    [InlineData("""{"Level":"7"}""")]
    [InlineData("""{"Level":7.5}""")]
    [InlineData("""{"Level":7,}""")]
    public void Saved_progress_reads_fails_and_writes_alike(string text)
    {
        // Parse hands damage back through its out parameter instead of throwing. Arguments are
        // evaluated left to right, so damage is set before it is passed on to Text.
        var built = Outcome(() => Text(ProgressFile.Parse(text, out var damage), damage));
        var reflected = Outcome(() => Text(JsonSerializer.Deserialize<GameData>(text), null));
        Assert.Equal(reflected, built);

        // The "error: " prefix matches the one Outcome puts before an exception message, so the
        // damage text has to equal the reference's message exactly. Both sides write their data
        // with the same serializer, so a difference in the result comes from the reading.
        static string Text(GameData? data, string? damage) => damage is not null ? "error: " + damage : (data is null ? "null" : JsonSerializer.Serialize(data, GameDataJson.Default.GameData));
    }

    /// <summary>
    /// The cases include a level key given twice, where both routes must keep the same entry, and
    /// 1e39, which is beyond the largest float of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{"ColourBlind":true,"Levels":{"1":{"BestTime":12.25,"FewestSwaps":3,"Par":4},"12":{"BestTime":0.1,"FewestSwaps":9,"Par":0}}}""")]
    [InlineData("""{"colourBlind":true,"levels":{"1":{"bestTime":1}}}""")]
    [InlineData("""{"Levels":{"1":{"BestTime":1,"FewestSwaps":1,"Par":1,"AtPar":false,"Other":2}},"More":[1]}""")]
    [InlineData("""{"Levels":{"1":{"BestTime":1},"1":{"BestTime":2}}}""")]
    [InlineData("""{"Levels":null}""")]
    [InlineData("""null""")]
    [InlineData("""{"Levels":{"1":{"BestTime":"1"}}}""")]
    [InlineData("""{"Levels":{"1":{"FewestSwaps":1.5}}}""")]
    [InlineData("""{"Levels":{"1":{"BestTime":1e39}}}""")]
    [InlineData("""{"Levels":[]}""")]
    [InlineData("""{"ColourBlind":true,}""")]
    [InlineData("""{"ColourBlind":true /* c */}""")]
    public void Records_read_fail_and_write_alike(string text)
    {
        var built = Outcome(() => RecordBook.FromJson(text)?.ToJson());
        var reflected = Outcome(() => JsonSerializer.Deserialize<RecordBook>(text) is { } book ? JsonSerializer.Serialize(book) : null);
        Assert.Equal(reflected, built);
    }

    [Fact]
    public void A_records_save_writes_the_same_bytes()
    {
        var book = new RecordBook { ColourBlind = true };
        book.Add(3, 41.125f, 17, 12);
        book.Add(20, 1e-3f, 1, 0);
        AssertWrittenAsReflected(book, GameDataJson.Default.RecordBook);
    }

    [Fact]
    public void A_save_writes_the_same_bytes() =>
        AssertWrittenAsReflected(new GameData { Level = 12, MusicEnable = false }, GameDataJson.Default.GameData);

    /// <summary>
    /// The expected text comes from plain reflection, while info is used for the written file
    /// alone. The finally block removes the temporary folder even when the assertion fails.
    /// </summary>
    private static void AssertWrittenAsReflected<T>(T data, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        var folder = Directory.CreateTempSubdirectory("knotless-save-");
        try
        {
            var path = Path.Combine(folder.FullName, "save.json");
            ProgressFile.Write(path, data, info);
            Assert.Equal(JsonSerializer.Serialize(data), File.ReadAllText(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string? Outcome(Func<string?> read)
    {
        // A JsonException message carries the path and byte position of the error, so equal
        // strings mean that both routes stopped at the same place. ArgumentException is caught as
        // well because System.Text.Json throws it when asked to write an infinite number. Other
        // exceptions escape and fail the test.
        try
        {
            return read();
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            return "error: " + ex.Message;
        }
    }
}
