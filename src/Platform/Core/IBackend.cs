namespace Knotless.Platform;

/// <summary>What the frame loop needs from a window (or from the headless stand-in).</summary>
public interface IBackend
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The window was asked to close.</summary>
    bool QuitRequested { get; }

    /// <summary>Fills this frame's input; the state was cleared of last frame's events first.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the world as it stands after the frame's work.</summary>
    void Render(World world);

    /// <summary>Installs the backend's sound device on a world as it starts; without one the world plays headless.</summary>
    void OpenAudio(AudioOutputState audio)
    {
    }
}
