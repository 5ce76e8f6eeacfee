using System.Text.Json;

namespace Knotless.Game.Tests;

/// <summary>The build-time serializers of level files and gd.json read and write exactly what the reflection ones did.</summary>
public class BuildTimeSerializerTests
{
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
        var built = Outcome(() => Text(ProgressFile.Parse(text, out var damage), damage));
        var reflected = Outcome(() => Text(JsonSerializer.Deserialize<GameData>(text), null));
        Assert.Equal(reflected, built);

        static string Text(GameData? data, string? damage) => damage is not null ? "error: " + damage : (data is null ? "null" : JsonSerializer.Serialize(data, GameDataJson.Default.GameData));
    }

    [Fact]
    public void A_save_writes_the_same_bytes()
    {
        var data = new GameData { Level = 12, MusicEnable = false };
        var folder = Directory.CreateTempSubdirectory("knotless-gd-");
        try
        {
            var path = Path.Combine(folder.FullName, "gd.json");
            ProgressFile.Write(path, data, GameDataJson.Default.GameData);
            Assert.Equal(JsonSerializer.Serialize(data), File.ReadAllText(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string? Outcome(Func<string?> read)
    {
        try
        {
            return read();
        }
        catch (JsonException ex)
        {
            return "error: " + ex.Message;
        }
    }
}
