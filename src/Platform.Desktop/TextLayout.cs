namespace Knotless.Platform.Desktop;

/// <summary>Breaks text into lines: at new lines, and when wrapping at spaces or around CJK characters.</summary>
public static class TextLayout
{
    public const float LineHeightFactor = 1.25f;

    /// <summary>Fills <paramref name="lines"/>; allocates nothing once the list has grown to fit.</summary>
    public static void BreakLines<TMetrics>(string text, float fontSize, float maxWidth, bool wrap, TMetrics metrics, List<TextLine> lines)
        where TMetrics : IGlyphMetrics
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var lineStart = 0;
        var width = 0f;

        // The latest place the current line may be broken: it ends at breakEnd and the next line
        // starts at nextStart, having consumed widthAtNext of the current width.
        var breakEnd = -1;
        var nextStart = 0;
        var widthAtBreak = 0f;
        var widthAtNext = 0f;
        var previousWasWide = false;

        var i = 0;
        while (i < text.Length)
        {
            var cp = CodepointAt(text, i, out var length);
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, i, width));
                i += length;
                lineStart = i;
                width = 0;
                breakEnd = -1;
                previousWasWide = false;
                continue;
            }

            if (cp == '\r')
            {
                i += length;
                continue;
            }

            var advance = metrics.Advance(cp, fontSize);
            var wide = IsWide(cp);
            if (cp == ' ' || cp == '\t')
            {
                breakEnd = i;
                widthAtBreak = width;
                width += advance;
                nextStart = i + length;
                widthAtNext = width;
                i += length;
                previousWasWide = false;
                continue;
            }

            // Right after a space the space's own break point is the better one.
            if ((wide || previousWasWide) && i > lineStart && nextStart != i)
            {
                breakEnd = i;
                nextStart = i;
                widthAtBreak = width;
                widthAtNext = width;
            }

            if (wrap && i > lineStart && width + advance > maxWidth)
            {
                if (breakEnd > lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakEnd, widthAtBreak));
                    lineStart = nextStart;
                    width -= widthAtNext;
                }
                else
                {
                    // One word wider than the box: break it between characters.
                    lines.Add(new TextLine(lineStart, i, width));
                    lineStart = i;
                    width = 0;
                }

                breakEnd = -1;
            }

            width += advance;
            previousWasWide = wide;
            i += length;
        }

        lines.Add(new TextLine(lineStart, text.Length, width));
    }

    /// <summary>The character at <paramref name="index"/>, joining surrogate pairs.</summary>
    public static int CodepointAt(string text, int index, out int length)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }

        length = 1;
        return c;
    }

    /// <summary>Scripts written without spaces between words, which may break between any two characters.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF // CJK radicals, punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF // Hangul
            or >= 0xF900 and <= 0xFAFF // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF // full-width forms
            or >= 0x20000 and <= 0x3FFFF;
}
