/*
 * Trims the native heap repeatedly while a second thread allocates and frees unmanaged memory,
 * after checking that the trim was found where it is expected: on Linux with a runtime identifier
 * that does not name musl.
 */
using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop.Tests;

public sealed class NativeHeapTests
{
    [Fact]
    public async Task Finds_the_trim_on_glibc_and_calls_it_while_another_thread_allocates()
    {
        // A lookup that quietly failed would leave every run with the start-up's freed blocks resident.
        Assert.Equal(OperatingSystem.IsLinux() && !RuntimeInformation.RuntimeIdentifier.Contains("musl", StringComparison.Ordinal), NativeHeap.CanTrim);

        using var stop = new CancellationTokenSource();
        var churn = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                Marshal.FreeHGlobal(Marshal.AllocHGlobal(100_000));
            }
        });
        for (var i = 0; i < 20; i++)
        {
            NativeHeap.ReturnFreePages();
        }

        stop.Cancel();
        // Awaiting the churn rethrows whatever the allocating thread threw.
        await churn;
    }
}
