namespace Knotless.Platform;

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
