/*
 * Collects log lines from any thread into one bounded list and echoes them to the console. The
 * level helpers and Exception all go through Write, which stores the line first and prints it
 * second. Readers get array copies taken under the same lock, so a result does not change when
 * more lines arrive.
 */
namespace Knotless.Platform;

/// <summary>The engine's log: console output plus an in-memory copy that tests read.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogLine> lines = [];

    /// <summary>Console output can be switched off by tests and benchmarks; the memory copy is always kept.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Keeps the memory copy bounded in a long session.</summary>
    public static int MaxKeptLines { get; set; } = 10_000;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : $"{context}: {ex}");

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (lines.Count >= MaxKeptLines)
            {
                // Dropping the older half at once avoids shifting the list on each write at the
                // limit: at 10,000 lines the oldest 5,000 go, and the new one makes 5,001.
                lines.RemoveRange(0, lines.Count / 2);
            }

            lines.Add(new LogLine(level, text));
        }

        // Printing happens outside the lock so slow console output does not hold up other writers;
        // lines from different threads may therefore print in another order than they are kept.
        if (ConsoleEnabled)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(level switch
            {
                LogLevel.Warning => "[warning] " + text,
                LogLevel.Error => "[error] " + text,
                _ => text,
            });
        }
    }

    public static IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (Gate)
            {
                return lines.ToArray();
            }
        }
    }

    public static IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public static IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public static IReadOnlyList<string> Infos => Of(LogLevel.Info);

    public static IReadOnlyList<string> Of(LogLevel level)
    {
        lock (Gate)
        {
            return lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            lines.Clear();
        }
    }
}
