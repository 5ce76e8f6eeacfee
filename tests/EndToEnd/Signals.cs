using System.Runtime.InteropServices;

namespace Knotless.EndToEnd;

/// <summary>Unix signals sent straight through libc, so no kill(1) program is needed.</summary>
internal static class Signals
{
    private const int SigInt = 2;

    /// <summary>
    /// Whether this process ignores Ctrl+C, as everything started from a shell's background job does. A child
    /// inherits that, so a SIGINT sent to it would be dropped by the kernel (Linux only; elsewhere false).
    /// </summary>
    public static bool InterruptIgnored()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return false;
        }

        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;
    }

    /// <summary>What Ctrl+C in a terminal sends.</summary>
    public static void Interrupt(int pid)
    {
        if (kill(pid, SigInt) != 0)
        {
            throw new InvalidOperationException($"SIGINT could not be sent to {pid}: errno {Marshal.GetLastPInvokeError()}");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
