/*
 * Turns a font's charset text into an array of inclusive code point ranges, sorted by low end,
 * that can be asked whether it holds a character. Parse builds the array once and nothing changes
 * it afterwards, so Contains can search it by halves.
 */
using System.Globalization;

namespace Knotless.Platform.Desktop;

/// <summary>The set of characters a font covers, as fontconfig reports it ("20-7e a0-17f 192 …").</summary>
public sealed class CodepointRanges
{
    private readonly (int Low, int High)[] ranges;

    private CodepointRanges((int Low, int High)[] ranges) => this.ranges = ranges;

    public static CodepointRanges Empty { get; } = new([]);

    public int RangeCount => ranges.Length;

    /// <summary>Reads fontconfig's charset text; malformed pieces are skipped rather than failing the whole font.</summary>
    public static CodepointRanges Parse(string charset)
    {
        var list = new List<(int, int)>();
        foreach (var token in charset.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = token.IndexOf('-');
            if (dash < 0)
            {
                if (TryHex(token, out var single))
                {
                    list.Add((single, single));
                }
            }
            else if (TryHex(token[..dash], out var low) && TryHex(token[(dash + 1)..], out var high) && low <= high)
            {
                list.Add((low, high));
            }
        }

        // Contains discards half the array by comparing low and high ends, so tokens that arrive
        // out of order must be sorted first.
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new CodepointRanges([.. list]);
    }

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            // With the ranges 20-7e, a0-17f and 192, looking for hex 41 tries a0-17f first, moves
            // left to 20-7e and succeeds.
            var mid = (lo + hi) >> 1;
            var (low, high) = ranges[mid];
            if (codepoint < low)
            {
                hi = mid - 1;
            }
            else if (codepoint > high)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Eight hex digits such as ffffffff parse to a negative int, which the last test turns away.
    /// </summary>
    private static bool TryHex(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value) && value >= 0;
}
