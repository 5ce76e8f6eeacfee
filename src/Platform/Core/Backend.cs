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

/// <summary>Work the engine steps after scheduled calls each frame (tweens, animations).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    void Step(float deltaTime);

    /// <summary>Drops whatever belongs to the destroyed object.</summary>
    void Forget(SceneObject destroyed)
    {
    }
}

/// <summary>No window: reads scripted input, keeps a settable screen size, and can build the draw list a window would draw.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Queue<Action<InputState>> script = new();

    public int ScreenWidth { get; set; } = 720;

    public int ScreenHeight { get; set; } = 1280;

    public bool QuitRequested { get; set; }

    public int RenderedFrames { get; private set; }

    /// <summary>When set, every frame builds <see cref="LastFrame"/> as a window would draw it.</summary>
    public bool BuildDrawList { get; set; }

    /// <summary>What the last frame would have drawn (built only while <see cref="BuildDrawList"/> is set).</summary>
    public DrawList LastFrame { get; } = new();

    /// <summary>Queues input for one upcoming frame; each call is one frame.</summary>
    public void Script(Action<InputState> frameInput) => script.Enqueue(frameInput);

    public void PollInput(InputState input)
    {
        if (script.Count > 0)
        {
            script.Dequeue()(input);
        }
    }

    public void Render(World world)
    {
        RenderedFrames++;
        if (BuildDrawList)
        {
            FrameDrawer.Build(world, LastFrame);
        }
    }
}
