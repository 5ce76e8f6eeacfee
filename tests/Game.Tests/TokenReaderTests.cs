/*
 * Feeds the same texts and values to the game's own JSON code and to System.Text.Json, and
 * compares what comes out. For reading, AssertAlike takes every variant JsonVariants makes of a
 * text, runs both readers on it and compares their outcomes as strings, with Text turning a value
 * that was read into comparable JSON. For writing, one test builds awkward objects and compares
 * the strings, then the bytes that ProgressFile puts on disk.
 */
using System.Text.Json;
using Knotless.Platform.Testing;

namespace Knotless.Game.Tests;

/// <summary>
/// gd.json, records.json and level files are read and written on the token reader and writer; the serializer
/// they went through before is the reference: the same value, or the same exception type and message, for
/// every text, and the same bytes written.
/// </summary>
public class TokenReaderTests
{
    /// <summary>
    /// Covers names in other casing, repeated and unknown members, wrong types, comments, trailing
    /// commas and text after the value. 2147483648 is one more than an int holds. The two long
    /// bracket runs lie on either side of the serializer's default depth limit of 64: the object
    /// plus 63 arrays makes 64 levels, the object plus 70 makes 71. A lone surrogate appears both
    /// as a JSON escape and as a raw character.
    /// </summary>
    public static TheoryData<string> ProgressTexts => new()
    {
        """{"Level":1,"MusicEnable":true,"SoundEnable":true}""",
        "{\n  \"Level\": 12,\n  \"MusicEnable\": false,\n  \"SoundEnable\": true\n}\n",
        """{"level":3,"SOUNDENABLE":false,"Extra":{"a":[1,{"b":null}],"c":"d"},"More":[[],{}]}""",
        """{"Level":2,"Level":5,"MusicEnable":null}""",
        """{"Level":"7","MusicEnable":1,"SoundEnable":"true"}""",
        """{"Level":7.5}""",
        """{"Level":2147483648}""",
        """{"Level":-2147483648,"MusicEnable":false}""",
        """{"Level":1e2}""",
        """{"Level":7,}""",
        """{"Level":7 /* c */}""",
        """{"Level":7} // c""",
        "\uFEFF{\"Level\":7}",
        """{"Level":7}{"Level":8}""",
        """{"Level":7} 8""",
        "",
        "   ",
        "null",
        "[]",
        "\"x\"",
        """{"Le\u0076el":4,"a.b":[1],"it's":{"x":[}""",
        """{"Level":{"x":1},"MusicEnable":[true]}""",
        """{"\ud800":1}""",
        "{\"Level\":\"\ud800\"}",
        "{\"Lev\ud800el\":1}",
        """{"Other":""" + new string('[', 70) + new string(']', 70) + "}",
        """{"Other":""" + new string('[', 63) + new string(']', 63) + "}",
    };

    /// <summary>
    /// Here the dictionary keys matter as well: dots, quotes, brackets, an empty key and one of 300
    /// characters all end up in the path of an error message, which has to match too. 1e39 is
    /// beyond a float and 99999999999 beyond an int.
    /// </summary>
    public static TheoryData<string> RecordTexts => new()
    {
        """{"ColourBlind":true,"Levels":{"1":{"BestTime":12.25,"FewestSwaps":3,"Par":4},"12":{"BestTime":0.1,"FewestSwaps":9,"Par":0}}}""",
        "{\n  \"ColourBlind\": false,\n  \"Levels\": {\n    \"3\": { \"BestTime\": 41.125, \"FewestSwaps\": 17, \"Par\": 12 }\n  }\n}",
        """{"Levels":{"1":{"BestTime":1,"FewestSwaps":1,"Par":1,"AtPar":false,"Other":{"x":[1]}}},"More":[1]}""",
        """{"Levels":{"1":{"BestTime":1},"1":{"BestTime":2}},"Levels":{"2":null}}""",
        """{"Levels":null,"ColourBlind":null}""",
        """{"Levels":{"a.b":{"BestTime":"1"}}}""",
        """{"Levels":{"it's [x]":{"FewestSwaps":1.5}}}""",
        """{"Levels":{"1":{"BestTime":1e39,"Par":-1}}}""",
        """{"Levels":{"1":{"BestTime":1,"FewestSwaps":99999999999}}}""",
        """{"Levels":[],"ColourBlind":"yes"}""",
        """{"Levels":{"1":[]}}""",
        """{"Levels":{"1":5}}""",
        """{"ColourBlind":true,"Levels":{"1":{"Par":2},}}""",
        """{"ColourBlind":true /* c */}""",
        """{"Levels":{"\u0031":{"Par":1},"\ud800":{"Par":2}}}""",
        "{\"Levels\":{\"x\ud800\":{\"Par\":2}}}",
        """{"Levels":{"":5,"(1)":{"Par":"1"}}}""",
        "{\"Levels\":{\"" + new string('k', 300) + "\":[]}}",
    };

    /// <summary>
    /// Nulls and wrong types are placed at each depth, as the whole list, a segment, a point and a
    /// coordinate, so that the index part of an error path is compared at every level.
    /// </summary>
    public static TheoryData<string> LevelTexts => new()
    {
        """{"points":[[{"x":1,"y":2},{"x":-0.5,"y":3e2}],[{"x":0.1,"y":1E-7}]]}""",
        "{\n \"points\": [\n  [ { \"x\": 10, \"y\": 20 }, { \"x\": 30.5, \"y\": 40 } ]\n ]\n}",
        """{"points":[[{"x":1,"y":2,"z":{"w":[3]}}],null,[null]],"name":"extra"}""",
        """{"Points":[[{"X":1,"Y":2}]],"points":[[{"x":1,"x":2}]],"points":[]}""",
        """{"points":null}""",
        """{"points":[[{"x":"1","y":2}]]}""",
        """{"points":[[{"x":1,"y":2},]]}""",
        """{"points":{"x":1}}""",
        """{"points":[{"x":1}]}""",
        """{"points":[[1]]}""",
        """{"points":[[{"x":1e39}]]}""",
        """{"points":[[{"x":true}],[[]]]}""",
        """{"points":[[],[{"x":1,"y":1},{"x":2,"y":2}],[{"x":3,"y":"3"}]]}""",
        "[",
    };

    [Theory]
    [MemberData(nameof(ProgressTexts))]
    public void Saved_progress_reads_as_the_serializer_read_it(string text) =>
        AssertAlike(text, t => Text(GameData.FromJson(t)), t => Text(JsonSerializer.Deserialize(t, GameDataJson.Default.GameData)));

    [Theory]
    [MemberData(nameof(RecordTexts))]
    public void Records_read_as_the_serializer_read_them(string text) =>
        AssertAlike(text, t => Text(RecordBook.FromJson(t)), t => Text(JsonSerializer.Deserialize(t, GameDataJson.Default.RecordBook)));

    [Theory]
    [MemberData(nameof(LevelTexts))]
    public void Levels_read_as_the_serializer_read_them(string text) =>
        AssertAlike(text, t => Text(Level.FromJson(t)), t => Text(JsonSerializer.Deserialize(t, LevelJson.Default.Level)));

    [Fact]
    public void Damage_is_reported_in_the_serializer_s_words()
    {
        var damage = "";
        Assert.Null(ProgressFile.Parse("""{"Level":"7"}""", out damage));
        // The position counts the bytes read up to the end of the offending token: in
        // {"Level":"7"} the string "7" takes bytes 9 to 11, which leaves 12.
        Assert.Equal("The JSON value could not be converted to System.Int32. Path: $.Level | LineNumber: 0 | BytePositionInLine: 12.", damage);
        var ex = Assert.Throws<JsonException>(() => Level.FromJson("""{"points":[[{"x":1},]]}"""));
        // The comma after the first point promises another one, so the error belongs to index 1
        // although no such element exists.
        Assert.Equal("$.points[0][1]", ex.Path);
    }

    /// <summary>
    /// Takes in the smallest positive float, the largest one, negative zero and a value with more
    /// than seven digits. NaN and infinity only reach the string comparisons below, not the file
    /// written from the record book.
    /// </summary>
    public static TheoryData<float> Floats => new() { 0.1f, 1e-45f, float.MaxValue, -0f, 41.125f, 1e7f, 123456.79f, float.NaN, float.PositiveInfinity };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Saves_write_the_serializer_s_bytes(float time)
    {
        var book = new RecordBook { ColourBlind = true };
        book.Levels["1"] = new LevelRecord { BestTime = time, FewestSwaps = int.MaxValue, Par = -1 };
        // The key mixes characters that JSON must escape with ones the default encoder escapes by
        // choice, such as the angle brackets and é, and its null record must be written as the
        // serializer writes it.
        book.Levels["<a> \"é\u2028"] = null!;
        var level = new Level { points = [[new PointVector(time, -2.5f), new PointVector(0, 1e-3f)], null!, []] };
        var data = new GameData { Level = int.MinValue, MusicEnable = false };
        // Both calls run inside Outcome, so when the serializer refuses a value its failure is
        // compared like a result instead of ending the test.
        Assert.Equal(Outcome(() => JsonSerializer.Serialize(book, GameDataJson.Default.RecordBook)), Outcome(book.ToJson));
        Assert.Equal(Outcome(() => JsonSerializer.Serialize(level, LevelJson.Default.Level)), Outcome(level.ToJson));
        Assert.Equal(Outcome(() => JsonSerializer.Serialize(new Level(), LevelJson.Default.Level)), Outcome(new Level().ToJson));
        Assert.Equal(Outcome(() => JsonSerializer.Serialize(new RecordBook { Levels = null! }, GameDataJson.Default.RecordBook)), Outcome(new RecordBook { Levels = null! }.ToJson));

        var folder = Directory.CreateTempSubdirectory("knotless-save-");
        try
        {
            var path = Path.Combine(folder.FullName, "gd.json");
            ProgressFile.Write(path, data.WriteJson);
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(data, GameDataJson.Default.GameData), File.ReadAllBytes(path));
            // A value that is not finite is left out here because the direct calls below would let
            // an exception through.
            if (float.IsFinite(time))
            {
                ProgressFile.Write(path, book.WriteJson);
                Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(book, GameDataJson.Default.RecordBook), File.ReadAllBytes(path));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string Outcome(Func<string?> write) => JsonVariants.Outcome(write);

    /// <summary>
    /// Both sides are written back by the same serializer, so two separate objects compare by
    /// content. A null result stays null and so differs from any object.
    /// </summary>
    private static string? Text<T>(T? value) => value is null ? null : JsonSerializer.Serialize(value, typeof(T), Context<T>());

    /// <summary>
    /// Only Level has its own context; each other type passed to Text must be known to
    /// GameDataJson.
    /// </summary>
    private static System.Text.Json.Serialization.JsonSerializerContext Context<T>() => typeof(T) == typeof(Level) ? LevelJson.Default : GameDataJson.Default;

    private static void AssertAlike(string text, Func<string, string?> mine, Func<string, string?> reference)
    {
        // The query is lazy and the filter comes before Take, so work stops at the fifth
        // difference, and one run can report several variants with both outcomes side by side.
        var differences = JsonVariants.Of(text)
            .Select(t => (Text: t, Mine: JsonVariants.Outcome(() => mine(t)), Reference: JsonVariants.Outcome(() => reference(t))))
            .Where(o => o.Mine != o.Reference)
            .Take(5)
            .Select(o => $"{o.Text}\n  mine: {o.Mine}\n  them: {o.Reference}")
            .ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }
}
