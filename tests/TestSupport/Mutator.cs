/*
 * Produces damaged copies of JSON text or binary data from one seeded random source. MutateJson
 * and MutateBytes each draw a kind of damage, hand the input to a helper, and sometimes feed the
 * result back in for another round. The helpers draw from the same source, so adding a case, or
 * adding or reordering draws, changes the mutants that follow for a given seed. Inputs are never
 * modified, and a mutant can equal its input.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Knotless.Platform.Testing;

/// <summary>
/// Seeded damage to real files for the reliability suites: truncation, bit flips, values of the wrong
/// type, huge and non-finite numbers, deep nesting, lost and repeated slices. The same seed always gives
/// the same sequence of mutants.
/// </summary>
public sealed partial class Mutator(int seed)
{
    /// <summary>
    /// Several entries sit just past a type's range: 2147483648 is one more than int can hold,
    /// 1e309 overflows double, and 4e-46 rounds to zero as a float.
    /// </summary>
    private static readonly string[] Numbers =
        ["1e30", "-1e30", "1e309", "-1e309", "NaN", "Infinity", "-Infinity", "-0", "0", "2147483648",
         "-2147483649", "99999999999999999999999", "1.5", "4e-46", "0.000001", "3.4028236e38"];

    private static readonly string[] Values =
        ["null", "true", "false", "\"\"", "\"x\"", "[]", "{}", "[[]]", "{\"x\":1}", "0", "-1", "\"\\u0000\""];

    private readonly Random random = new(seed);

    /// <summary>One mutant of a JSON text: text-level damage first, bytes-level damage sometimes on top.</summary>
    public string MutateJson(string text)
    {
        // The last arm takes the remaining draw, 8, and damages two tokens in a row. In the
        // bit-flip arm, bytes that are no longer valid UTF-8 decode to replacement characters.
        var result = random.Next(9) switch
        {
            0 => Truncate(text),
            1 => ReplaceToken(text, NumberToken(), Numbers),
            2 => ReplaceToken(text, ValueToken(), Values),
            3 => ReplaceToken(text, ValueToken(), Numbers),
            4 => Nest(text),
            5 => DropSlice(text),
            6 => RepeatSlice(text),
            7 => Encoding.UTF8.GetString(FlipBits(Encoding.UTF8.GetBytes(text))),
            _ => ReplaceToken(ReplaceToken(text, NumberToken(), Numbers), ValueToken(), Values),
        };
        // One result in eight goes round again, so damage can pile up without a fixed limit.
        return random.Next(8) == 0 ? MutateJson(result) : result;
    }

    /// <summary>One mutant of a binary file: truncation, flipped bits, lost, repeated or random bytes.</summary>
    public byte[] MutateBytes(byte[] data)
    {
        var result = random.Next(5) switch
        {
            0 => data[..random.Next(data.Length + 1)],
            1 => FlipBits(data),
            2 => Splice(data, random.Next(data.Length + 1), random.Next(1, 64), []),
            3 => Splice(data, random.Next(data.Length + 1), 0, Slice(data)),
            _ => Splice(data, random.Next(data.Length + 1), random.Next(8), RandomBytes(random.Next(1, 16))),
        };
        return random.Next(6) == 0 ? MutateBytes(result) : result;
    }

    /// <summary>
    /// Shares the sequence with the mutators, so a call here shifts later mutants too.
    /// </summary>
    public int Next(int maxExclusive) => random.Next(maxExclusive);

    /// <summary>
    /// The added one lets the cut fall at the very end, so results run from empty to the whole
    /// text.
    /// </summary>
    private string Truncate(string text) => text[..random.Next(text.Length + 1)];

    private string ReplaceToken(string text, Regex token, string[] replacements)
    {
        var matches = token.Matches(text);
        if (matches.Count == 0)
        {
            // Text without a matching token is still damaged, by a cut instead.
            return Truncate(text);
        }

        var m = matches[random.Next(matches.Count)];
        return string.Concat(text.AsSpan(0, m.Index), replacements[random.Next(replacements.Length)], text.AsSpan(m.Index + m.Length));
    }

    /// <summary>Wraps a value in a deep stack of arrays or objects, deeper than any reader's default limit at times.</summary>
    private string Nest(string text)
    {
        // Either shallow, 2 to 39 levels, or deep, 60 to 1999.
        var depth = random.Next(2) == 0 ? random.Next(2, 40) : random.Next(60, 2000);
        var asArray = random.Next(2) == 0;
        var open = asArray ? "[" : "{\"a\":";
        var close = asArray ? "]" : "}";
        var matches = ValueToken().Matches(text);
        var chosen = matches.Count == 0 ? null : matches[random.Next(matches.Count)];
        // Without a token the whole text is wrapped. Otherwise only the chosen one is: {"x":1}
        // with 1 chosen, two levels and arrays becomes {"x":[[1]]}.
        var at = chosen?.Index ?? 0;
        var end = chosen is null ? text.Length : chosen.Index + chosen.Length;
        // An object level adds six characters, five to open and one to close, which bounds the
        // growth.
        var builder = new StringBuilder(text.Length + (depth * 6));
        builder.Append(text, 0, at);
        for (var i = 0; i < depth; i++)
        {
            builder.Append(open);
        }

        builder.Append(text, at, end - at);
        for (var i = 0; i < depth; i++)
        {
            builder.Append(close);
        }

        return builder.Append(text, end, text.Length - end).ToString();
    }

    private string DropSlice(string text)
    {
        var start = random.Next(text.Length + 1);
        // Limited to what follows the start, so Remove stays in range; a start at the end drops
        // nothing.
        var length = random.Next(Math.Min(32, text.Length - start) + 1);
        return text.Remove(start, length);
    }

    private string RepeatSlice(string text)
    {
        var start = random.Next(text.Length + 1);
        var length = random.Next(Math.Min(64, text.Length - start) + 1);
        var slice = text.Substring(start, length);
        return text.Insert(random.Next(text.Length + 1), slice);
    }

    private byte[] FlipBits(byte[] data)
    {
        if (data.Length == 0)
        {
            // An empty array has no index to draw, so it is returned as the same instance.
            return data;
        }

        var copy = (byte[])data.Clone();
        var flips = 1 + random.Next(4);
        for (var i = 0; i < flips; i++)
        {
            // Two flips may hit the same bit and cancel out.
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return copy;
    }

    /// <summary>
    /// Replaces a run of bytes at a position from 0 to the length. With 10 bytes, position 8, 5 to
    /// remove and 3 to insert, the removal shrinks to 2 and the result has 11 bytes.
    /// </summary>
    private static byte[] Splice(byte[] data, int at, int remove, byte[] insert)
    {
        remove = Math.Min(remove, data.Length - at);
        var result = new byte[data.Length - remove + insert.Length];
        data.AsSpan(0, at).CopyTo(result);
        insert.CopyTo(result.AsSpan(at));
        data.AsSpan(at + remove).CopyTo(result.AsSpan(at + insert.Length));
        return result;
    }

    private byte[] Slice(byte[] data)
    {
        var start = random.Next(data.Length + 1);
        return data.AsSpan(start, random.Next(Math.Min(64, data.Length - start) + 1)).ToArray();
    }

    private byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Also matches digits inside strings and property names.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Strings come first so that quoted text is taken whole, property names included. Arrays and
    /// objects match only when empty; otherwise the scan finds the tokens inside them.
    /// </summary>
    [GeneratedRegex(@"""(\\.|[^""\\])*""|-?\d+(\.\d+)?([eE][+-]?\d+)?|true|false|null|\[\]|\{\}")]
    private static partial Regex ValueToken();
}
