namespace Knotless.Platform;

/// <summary>Entry point of the engine: one running <see cref="World"/> at a time.</summary>
public static class Engine
{
    private static FrameClock lastTime;

    public static World? World { get; private set; }

    public static bool IsRunning => World is not null;

    /// <summary>The running world's game time; once it has shut down, where it stopped, until the next one starts.</summary>
    internal static FrameClock Time => World?.Time ?? lastTime;

    internal static World RequireWorld() => World ?? throw new InvalidOperationException("The engine is not running.");

    /// <summary>Starts a fresh world on <paramref name="backend"/>. Any running world is shut down first.</summary>
    public static World Start(IBackend backend)
    {
        Shutdown();
        lastTime = default;
        Application.Reset();
        Localization.Reset();
        World = new World(backend);
        return World;
    }

    /// <summary>Runs one frame.</summary>
    public static void Step(float deltaTime) => RequireWorld().Step(deltaTime);

    /// <summary>Destroys every object, kept ones included, running their lifecycle ends.</summary>
    public static void Shutdown()
    {
        var world = World;
        if (world is null)
        {
            return;
        }

        world.DestroyEverything();
        lastTime = world.Time;
        World = null;
    }
}
