/*
 * Sends messages through Raylib.TraceLog and checks whether they land in Log or are handed back by
 * RaylibLog. The log and the trace callback are static, so the constructor clears the log and
 * installs the callback before each test, and Dispose clears the log again. Capture and
 * KeepOnThisThread wrap an action, while Hold stays in force until Release is called.
 */
using Raylib_cs;

namespace Knotless.Platform.Desktop.Tests;

/// <summary>Raylib's messages through the real callback (no window needed to log).</summary>
public sealed class RaylibLogTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor's body switches the console off, so this is the
    /// value to restore.
    /// </summary>
    private readonly bool console = Log.ConsoleEnabled;

    public RaylibLogTests()
    {
        Log.ConsoleEnabled = false;
        Log.Clear();
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(DesktopBackend.RaylibLogLevel);
    }

    [Fact]
    public void Raylib_warnings_and_errors_reach_the_log_formatted_and_its_info_lines_do_not()
    {
        Raylib.TraceLog(TraceLogLevel.Info, "TEST: an info line");
        // TraceLog formats its text in printf style, so the doubled percent sign arrives as one.
        Raylib.TraceLog(TraceLogLevel.Warning, "TEST: 100%% loaded");
        Raylib.TraceLog(TraceLogLevel.Error, "TEST: broken");

        Assert.Equal(["Raylib: TEST: 100% loaded"], Log.Warnings);
        Assert.Equal(["Raylib: TEST: broken"], Log.Errors);
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("info line", StringComparison.Ordinal));
    }

    [Fact]
    public void Captured_messages_are_handed_back_instead_of_logged()
    {
        var messages = RaylibLog.Capture(() => Raylib.TraceLog(TraceLogLevel.Warning, "FILEIO: [x.png] Failed to open file"));
        // This line must be logged, which shows that the capture ends with its action.
        Raylib.TraceLog(TraceLogLevel.Warning, "TEST: after");

        Assert.Equal(["FILEIO: [x.png] Failed to open file"], messages);
        Assert.Equal(["Raylib: TEST: after"], Log.Warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Held_messages_reach_the_log_in_order_on_release_or_not_at_all(bool deliver)
    {
        RaylibLog.Hold();
        Raylib.TraceLog(TraceLogLevel.Warning, "TEST: first");
        Raylib.TraceLog(TraceLogLevel.Error, "TEST: second");
        Raylib.TraceLog(TraceLogLevel.Warning, "TEST: third");
        Assert.Empty(Log.Lines);

        RaylibLog.Release(deliver);
        Raylib.TraceLog(TraceLogLevel.Warning, "TEST: after");

        // Log.Lines holds both levels in one list, so it shows the order warning, error, warning
        // that Warnings and Errors apart could not.
        string[] expected = deliver ? ["[warning] Raylib: TEST: first", "[error] Raylib: TEST: second", "[warning] Raylib: TEST: third", "[warning] Raylib: TEST: after"] : ["[warning] Raylib: TEST: after"];
        Assert.Equal(expected, Log.Lines.Select(l => $"[{l.Level.ToString().ToLowerInvariant()}] {l.Text}"));
    }

    [Fact]
    public void Messages_kept_on_a_thread_are_handed_back_and_other_threads_still_log()
    {
        var kept = RaylibLog.KeepOnThisThread(() =>
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "TEST: kept");
            var other = new Thread(() => Raylib.TraceLog(TraceLogLevel.Warning, "TEST: from another thread"));
            other.Start();
            // Joining inside the action makes the other thread log while this thread's messages
            // are still being kept.
            other.Join();
            Raylib.TraceLog(TraceLogLevel.Error, "TEST: kept too");
        });
        Raylib.TraceLog(TraceLogLevel.Warning, "TEST: after");

        Assert.Equal([(TraceLogLevel.Warning, "TEST: kept"), (TraceLogLevel.Error, "TEST: kept too")], kept);
        Assert.Equal(["Raylib: TEST: from another thread", "Raylib: TEST: after"], Log.Warnings);
    }

    public void Dispose()
    {
        Log.Clear();
        Log.ConsoleEnabled = console;
    }
}
