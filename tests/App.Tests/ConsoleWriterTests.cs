/*
 * Checks that ConsoleWriter calls its factory at the first write that has text, not for empty
 * writes or a flush, and passes later writes to that same writer in order.
 */
namespace Knotless.App.Tests;

public sealed class ConsoleWriterTests
{
    [Fact]
    public void Writes_of_nothing_open_no_writer_and_the_others_pass_on_in_order()
    {
        var opened = 0;
        var target = new StringWriter();
        var writer = new ConsoleWriter(() =>
        {
            opened++;
            return target;
        });

        writer.Write("");
        writer.Write((string?)null);
        writer.Write([], 0, 0);
        writer.Write(ReadOnlySpan<char>.Empty);
        writer.Flush();
        Assert.False(writer.Opened);

        writer.Write("Knotless: ");
        writer.Write('x');
        writer.WriteLine();
        writer.WriteLine("a {0}", 1);
        // Offset 1 and count 1 pass on the c alone, which the next write completes to "cd".
        writer.Write("bc".ToCharArray(), 1, 1);
        writer.WriteLine("d".AsSpan());
        Assert.True(writer.Opened);
        Assert.Equal(1, opened);
        Assert.Equal($"Knotless: x{Environment.NewLine}a 1{Environment.NewLine}cd{Environment.NewLine}", target.ToString());
    }
}
