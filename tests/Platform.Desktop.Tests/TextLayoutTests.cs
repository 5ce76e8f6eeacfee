/*
 * Breaks texts into lines with a fixed advance of 10 per character, so a width of 80 holds eight
 * characters. TextLayout.BreakLines adds TextLine entries to a list the caller supplies, and the
 * tests read the ranges and widths from it.
 */
namespace Knotless.Platform.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is 10 pixels wide at any size, so widths are easy to read.</summary>
    private readonly struct Fixed : IGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize) => 10;
    }

    /// <summary>
    /// Start and End index into the text, so slicing with them shows which characters each line
    /// keeps.
    /// </summary>
    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, 20, width, wrap, new Fixed(), lines);
        return lines.Select(l => text[l.Start..l.End]).ToArray();
    }

    /// <summary>
    /// A line may fill the width exactly: "Level 关" is seven characters and fits in 70, but at 60
    /// the break falls at the space.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80, new[] { "one two", "three" })]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a\nb\n\nc", 1000, new[] { "a", "b", "", "c" })]
    [InlineData("解开交叉的线", 30, new[] { "解开交", "叉的线" })]
    [InlineData("Level 关卡一", 60, new[] { "Level", "关卡一" })]
    [InlineData("Level 关卡一", 70, new[] { "Level 关", "卡一" })]
    public void Wraps_at_spaces_and_between_cjk_characters(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Without_wrapping_only_new_lines_break()
    {
        Assert.Equal(["one two three", "four"], Lines("one two three\nfour", 20, wrap: false));
    }

    [Fact]
    public void Line_width_leaves_out_the_space_it_broke_at()
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines("ab cd", 20, 30, true, new Fixed(), lines);
        Assert.Equal([20f, 20f], lines.Select(l => l.Width));
    }

    [Fact]
    public void Empty_text_has_no_lines_and_a_surrogate_pair_is_one_character()
    {
        Assert.Empty(Lines("", 100));
        var lines = new List<TextLine>();
        TextLayout.BreakLines("a😀b", 20, 1000, true, new Fixed(), lines);
        // The emoji is two chars but one code point, so three advances give 30, not 40.
        Assert.Equal(30f, lines.Single().Width);
    }
}
