/*
 * Checks, where libasound can be loaded, that AlsaErrors.Silenced has it in memory while the
 * action runs and not afterwards.
 */
using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop.Tests;

public class AlsaErrorsTests
{
    [Fact]
    public void The_sound_library_is_loaded_while_the_action_runs_and_let_go_after()
    {
        if (!OperatingSystem.IsLinux() || NativeMaps.Has("libasound") || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            // Nothing to watch without the library, or when something else already holds it.
            return;
        }

        // Gives back the probe's own handle, which would otherwise keep the library loaded and
        // fail the last check.
        NativeLibrary.Free(library);
        var loadedMeanwhile = false;
        AlsaErrors.Silenced(() => loadedMeanwhile = NativeMaps.Has("libasound"));

        Assert.True(loadedMeanwhile);
        Assert.False(NativeMaps.Has("libasound"));
    }
}
