using System.Numerics;

namespace Knotless.Platform.Desktop;

/// <summary>Places glyph images on one texture in rows (shelves), growing the texture until all fit.</summary>
public static class GlyphAtlas
{
    public const int MaxSide = 16384;

    /// <summary>
    /// Fills <paramref name="positions"/> with the top-left of each glyph's image (its padding
    /// around it) and returns the power-of-two texture size; null if it cannot fit <see cref="MaxSide"/>.
    /// </summary>
    public static (int Width, int Height)? Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, Span<(int X, int Y)> positions)
    {
        long area = 0;
        var widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + (2 * padding)) * (h + (2 * padding));
            widest = Math.Max(widest, w + (2 * padding));
        }

        var width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        for (; width <= MaxSide; width *= 2)
        {
            var needed = Shelve(glyphs, padding, width, positions);
            var height = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, needed));
            if (height <= MaxSide && height <= width * 2)
            {
                return (width, height);
            }
        }

        return null;
    }

    private static int Shelve(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, int width, Span<(int X, int Y)> positions)
    {
        int x = 0, y = 0, rowHeight = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cellW = glyphs[i].Width + (2 * padding);
            var cellH = glyphs[i].Height + (2 * padding);
            if (x + cellW > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            positions[i] = (x + padding, y + padding);
            x += cellW;
            rowHeight = Math.Max(rowHeight, cellH);
        }

        return y + rowHeight;
    }
}
