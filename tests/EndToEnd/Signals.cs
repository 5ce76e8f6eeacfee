using System.Runtime.InteropServices;

namespace Knotless.EndToEnd;

/// <summary>Unix signals sent straight through libc, so no kill(1) program is needed.</summary>
internal static class Signals
{
    /// <summary>What Ctrl+C in a terminal sends.</summary>
    public const int SigInt = 2;

    /// <summary>What Ctrl+\ in a terminal sends.</summary>
    public const int SigQuit = 3;

    /// <summary>
    /// Whether this process ignores Ctrl+C or Ctrl+\, as everything started from a shell's background job does. A
    /// child inherits that, so such a signal sent to it would be dropped by the kernel (Linux only; elsewhere false).
    /// </summary>
    public static bool InterruptIgnored()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return false;
        }

        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        const ulong keys = (1UL << (SigInt - 1)) | (1UL << (SigQuit - 1));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & keys) != 0;
    }

    public static void Send(int pid, int signal)
    {
        if (kill(pid, signal) != 0)
        {
            throw new InvalidOperationException($"Signal {signal} could not be sent to {pid}: errno {Marshal.GetLastPInvokeError()}");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
