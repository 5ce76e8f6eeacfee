/*
 * Compares asset decoding with StreamReader as the reference, for bytes already in memory and for
 * a stream, then compares JSON parsed from bytes with JSON parsed from the decoded text. Inputs
 * include byte order marks, cut-off marks, invalid sequences and long texts. Failures count as
 * results too: both JSON routes must fail with the same exception type and message.
 */
using System.Text;

namespace Knotless.Platform.Tests;

/// <summary>Asset text is decoded from the bytes in hand; it must read exactly as a stream reader would read it.</summary>
public sealed class AssetTextTests
{
    /// <summary>
    /// Starts for the random inputs, in hex: no mark, whole marks, then cut-off ones. FFFE also
    /// begins FFFE0000, so a decoder must look at the longer mark before it settles on the shorter.
    /// </summary>
    private static readonly string[] Marks = ["", "EFBBBF", "FEFF", "FFFE", "FFFE0000", "0000FEFF", "EFBB", "FFFE00", "0000FE"];

    [Theory]
    [InlineData("")]
    [InlineData("41")]
    [InlineData("EFBB")]
    [InlineData("EFBBBF")]
    [InlineData("EFBBBF41")]
    [InlineData("EFBBBFFFFE4100")]
    [InlineData("FEFF")]
    [InlineData("FEFF0041")]
    [InlineData("FEFF00")]
    [InlineData("FE")]
    [InlineData("FFFE")]
    [InlineData("FFFE41")]
    [InlineData("FFFE4100")]
    [InlineData("FFFE00")]
    [InlineData("FFFE0000")]
    [InlineData("FFFE000041000000")]
    [InlineData("FFFE00004100")]
    [InlineData("0000FEFF00000041")]
    [InlineData("0000FEFF")]
    [InlineData("0000FE")]
    [InlineData("C3")]
    [InlineData("C328")]
    [InlineData("F09F9880")]
    [InlineData("EDA080")]
    [InlineData("FF80")]
    [InlineData("E4B8AD")]
    public void ReadsAsAStreamReader(string hex) => AssertReadsAsAStreamReader(Convert.FromHexString(hex));

    [Fact]
    public void LongAndDamagedTextsReadAsAStreamReader()
    {
        // Past the reader's buffer sizes, with multi-byte characters across every buffer edge.
        var text = string.Concat(Enumerable.Repeat("点 a\u00e9\U0001F600", 3000));
        AssertReadsAsAStreamReader(Encoding.UTF8.GetBytes(text));
        // The same text as UTF-16 behind its mark, where the emoji becomes a surrogate pair.
        AssertReadsAsAStreamReader([.. Convert.FromHexString("FFFE"), .. Encoding.Unicode.GetBytes(text)]);

        // The fixed seed repeats the same inputs on every run. The 300 bodies of 0 to 39 bytes
        // cycle through the nine marks, so each mark meets at least 33 of them.
        var random = new Random(16);
        for (var i = 0; i < 300; i++)
        {
            var body = new byte[random.Next(0, 40)];
            random.NextBytes(body);
            AssertReadsAsAStreamReader([.. Convert.FromHexString(Marks[i % Marks.Length]), .. body]);
        }
    }

    [Theory]
    [InlineData("{\"a\": [1, 2.5, \"点\"], /* c */ \"b\": {\"c\": null,},}")]
    [InlineData("\uFEFF{\"a\": 1}")]
    [InlineData("\uFEFF\uFEFF{\"a\": 1}")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\": 1")]
    [InlineData("{\"a\": 1}\n  x")]
    [InlineData("[1, 2,\n 3 4]")]
    [InlineData("{\"é点\": tru}")]
    [InlineData("\"\u0000\"")]
    [InlineData("{\"a\": \"\\ud800\"}")]
    public void JsonReadFromBytesFailsAndSucceedsAsFromText(string text)
    {
        AssertJsonAsFromText(Encoding.UTF8.GetBytes(text));
        AssertJsonAsFromText([.. Convert.FromHexString("FFFE"), .. Encoding.Unicode.GetBytes(text)]);
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 2)
        {
            // A damaged byte inside the file reads as the text's replacement character.
            bytes[bytes.Length / 2] = 0xFF;
            AssertJsonAsFromText(bytes);
        }

        // Seventy open brackets go past System.Text.Json's default depth limit of 64, and they are
        // never closed, so the two routes are compared on how they fail.
        AssertJsonAsFromText([.. Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("[", 70))), .. Encoding.UTF8.GetBytes(text)]);
    }

    /// <summary>
    /// The left side decodes to text before parsing and the right side parses the bytes directly;
    /// both get the same file name, so their messages can match.
    /// </summary>
    private static void AssertJsonAsFromText(byte[] data)
    {
        Assert.Equal(Outcome(() => AssetJson.Parse(AssetSource.Decode(data), "f.json")), Outcome(() => AssetJson.Parse(data, "f.json")));
    }

    /// <summary>
    /// Turns success and failure alike into a string, so one comparison covers the value kind, the
    /// raw JSON, the exception type and the message.
    /// </summary>
    private static string Outcome(Func<System.Text.Json.JsonElement> parse)
    {
        try
        {
            var e = parse();
            return e.ValueKind + " " + e.GetRawText();
        }
        catch (Exception ex)
        {
            return ex.GetType().Name + ": " + ex.Message;
        }
    }

    private static void AssertReadsAsAStreamReader(byte[] data)
    {
        string expected;
        using (var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
        {
            expected = reader.ReadToEnd();
        }

        // This source gets its own copy of the bytes, while the next one opens a new read-only
        // stream over the data whenever its function is called.
        var inHand = new AssetSource("a", "a.txt", (byte[])data.Clone(), ContentLibrary.Current);
        var streamed = new AssetSource("a", "a.txt", () => new MemoryStream(data, writable: false), ContentLibrary.Current);
        // Assert.True is used for its message: it shows the input in hex, which a plain comparison
        // of the two strings would not.
        Assert.True(expected == inHand.ReadText(), "bytes in hand: " + Convert.ToHexString(data));
        Assert.True(expected == streamed.ReadText(), "stream: " + Convert.ToHexString(data));
    }
}
