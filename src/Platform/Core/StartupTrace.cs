using System.Diagnostics;
using System.Globalization;

namespace Knotless.Platform;

/// <summary>
/// Milestones of start-up in milliseconds since the process began, written to standard error when the
/// environment variable <see cref="Variable"/> is "1": where a slow start spends its time.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "KNOTLESS_STARTUP_TRACE";

    private static readonly DateTime? ProcessStart = Enabled() ? ReadProcessStart() : null;

    public static bool IsEnabled => ProcessStart is not null;

    public static void Mark(string what)
    {
        if (ProcessStart is { } start)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {(DateTime.Now - start).TotalMilliseconds,8:F1} ms {what} (jit: {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false)} methods, {System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds:F1} ms; this thread {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F1} ms; memory: {Resident()} resident, {GC.GetTotalAllocatedBytes() / 1024} KiB allocated)"));
        }
    }

    /// <summary>The resident set from /proc (Linux), or "?" elsewhere.</summary>
    private static string Resident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return line[6..].Trim();
                }
            }
        }
        catch (IOException)
        {
        }

        return "?";
    }

    private static bool Enabled() => Environment.GetEnvironmentVariable(Variable) == "1";

    private static DateTime ReadProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }
}
