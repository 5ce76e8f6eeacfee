using System.Diagnostics;
using System.Globalization;

namespace Knotless.WindowFigures;

/// <summary>What one child run measured, printed as one line the parent reads back.</summary>
public sealed record ChildReport(double FirstFrameMs, int FramesBeforeFirst, long PeakRssKib)
{
    private const string Prefix = "figures:";

    /// <summary>Milliseconds since this process was started, the clock both kinds of run share.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>A figure of /proc/self/status in KiB (VmHWM is the peak resident set, VmRSS the current one).</summary>
    public static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
            {
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        return -1;
    }

    public string Format() =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix} {FirstFrameMs:F1} {FramesBeforeFirst} {PeakRssKib}");

    public static ChildReport? Parse(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                var f = line[Prefix.Length..].Trim().Split(' ');
                return new ChildReport(
                    double.Parse(f[0], CultureInfo.InvariantCulture),
                    int.Parse(f[1], CultureInfo.InvariantCulture),
                    long.Parse(f[2], CultureInfo.InvariantCulture));
            }
        }

        return null;
    }
}
