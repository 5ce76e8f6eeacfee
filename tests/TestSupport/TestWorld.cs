namespace Knotless.Platform.Testing;

/// <summary>
/// A headless engine for tests: a fresh world (game time, input, audio and cameras start with it), the
/// process-wide log, folders and tag list put back, a temporary persistent data folder, scripted input
/// and a fixed frame time. Content comes from the checkout's assets folder unless a test names its own.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly string tempRoot;
    private readonly IDisposable? lease;

    /// <param name="lease">Released when the world is disposed: a turn at the process-wide engine, for tests that take turns.</param>
    public TestWorld(string? contentPath = null, float frameTime = 1f / 60f, IDisposable? lease = null)
    {
        this.lease = lease;
        Engine.Shutdown();
        Log.Clear();
        Log.ConsoleEnabled = false;
        AppInfo.Reset();
        Tags.Reset();
        SimulatedAdNetwork.Reset();
        tempRoot = Path.Combine(Path.GetTempPath(), "knotless-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tempRoot);
        AppInfo.PersistentDataPath = Path.Combine(tempRoot, "persistent");
        AppInfo.DataPath = Path.Combine(tempRoot, "data");
        AppInfo.StreamingAssetsPath = Path.Combine(tempRoot, "streaming");
        AppInfo.ContentPath = contentPath ?? RepoFolders.Assets;
        ContentLibrary.Reload();
        FrameTime = frameTime;
        Backend = new HeadlessBackend();
        World = Engine.Start(Backend);
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public float FrameTime { get; set; }

    /// <summary>A scratch folder deleted with the world.</summary>
    public string TempFolder => tempRoot;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = Time.SinceStartPrecise + seconds - World.TimeEpsilon;
        while (Time.SinceStartPrecise < end)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Builds and activates the named scene at once.</summary>
    public void LoadScene(string name) => World.LoadSceneNow(name);

    /// <summary>Builds a scene from JSON text and activates it.</summary>
    public SceneObject[] LoadSceneText(string json, string fileName = "test.scene.json")
    {
        var built = SceneFiles.ReadScene(fileName, json, ContentLibrary.Current);
        foreach (var root in built)
        {
            World.Adopt(root, null, false);
        }

        return built;
    }

    /// <summary>Holds one finger at <paramref name="position"/> for the next frame with the given phase.</summary>
    public void Touch(TouchPhase phase, float x, float y, int finger = 0) =>
        Backend.Script(input => input.Touches.Add(new Touch(finger, new(x, y), phase)));

    /// <summary>Queues the touches of one frame.</summary>
    public void Touches(params Touch[] touches) => Backend.Script(input => input.Touches.AddRange(touches));

    public IReadOnlyList<string> Errors => Log.Errors;

    public IReadOnlyList<string> Warnings => Log.Warnings;

    public void Dispose()
    {
        Engine.Shutdown();
        AppInfo.Reset();
        ContentLibrary.Reload();
        try
        {
            Directory.Delete(tempRoot, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        finally
        {
            lease?.Dispose();
        }
    }
}
