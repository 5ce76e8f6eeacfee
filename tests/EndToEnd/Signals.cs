using System.Runtime.InteropServices;

namespace Knotless.EndToEnd;

/// <summary>Unix signals sent straight through libc, so no kill(1) program is needed.</summary>
internal static class Signals
{
    private const int SigInt = 2;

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
