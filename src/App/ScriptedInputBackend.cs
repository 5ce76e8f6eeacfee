using Knotless.Platform;

namespace Knotless.App;

/// <summary>
/// Lays scripted input over another backend's, frame by frame: a test drives the real window without a
/// mouse or keyboard. Everything else (drawing, screenshots, the window's own input) passes through.
/// </summary>
public abstract class ScriptedInputBackend(IBackend inner) : IBackend
{
    private int frame;

    public int ScreenWidth => inner.ScreenWidth;

    public int ScreenHeight => inner.ScreenHeight;

    public bool QuitRequested => inner.QuitRequested;

    public void PollInput(InputState input)
    {
        inner.PollInput(input);
        frame++;
        Script(input, frame);
    }

    public void Render(World world) => inner.Render(world);

    /// <summary>Adds what the script holds for <paramref name="frame"/> (counted from 1) to the polled input.</summary>
    protected abstract void Script(InputState input, int frame);
}
