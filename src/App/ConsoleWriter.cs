using System.Text;

namespace Knotless.App;

/// <summary>
/// The console's output or error writer, made on the first write that has something in it: a run that
/// writes nothing there never builds the console's stream, encoder and writer (about half a MiB). Every
/// write goes straight on, so order and flushing are the console's own.
/// </summary>
public sealed class ConsoleWriter : TextWriter
{
    private readonly Func<TextWriter> open;
    private TextWriter? target;

    /// <param name="open">Gives the writer to pass the writes on to; asked once, at the first write.</param>
    public ConsoleWriter(Func<TextWriter> open) => this.open = open;

    public static TextWriter Out { get; } = new ConsoleWriter(static () => Console.Out);

    public static TextWriter Error { get; } = new ConsoleWriter(static () => Console.Error);

    /// <summary>Whether the writer has been made (it never is by writes of nothing).</summary>
    public bool Opened => target is not null;

    public override Encoding Encoding => Target.Encoding;

    public override IFormatProvider FormatProvider => Target.FormatProvider;

    // Console.Out and Console.Error always give the same synchronized writer, so two threads opening at once agree.
    private TextWriter Target => target ??= open();

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            Target.Write(value);
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (count > 0)
        {
            Target.Write(buffer, index, count);
        }
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        if (!buffer.IsEmpty)
        {
            Target.Write(buffer);
        }
    }

    public override void WriteLine() => Target.WriteLine();

    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void WriteLine(ReadOnlySpan<char> buffer) => Target.WriteLine(buffer);

    public override void Flush() => target?.Flush();
}
