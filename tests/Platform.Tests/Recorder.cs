/*
 * Records a component's lifecycle calls as text in one static list, so tests can compare order and
 * frame numbers across objects.
 */
namespace Knotless.Platform.Tests;

/// <summary>Writes each lifecycle call into a shared journal, with the frame it happened in.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = [];

    public string label = "r";
    public Recorder? other;
    public SceneObject? target;
    public List<SceneObject> list = [];

    protected override void WhenCreated() => Note("created");

    protected override void WhenEnabled() => Note("enabled");

    protected override void BeforeFirstFrame() => Note("start");

    protected override void EveryFrame() => Note("frame");

    protected override void WhenDisabled() => Note("disabled");

    protected override void WhenDestroyed() => Note("destroyed");

    /// <summary>
    /// The label is read at the moment of the call, so renaming a recorder affects only its later
    /// entries.
    /// </summary>
    private void Note(string what) => Journal.Add($"{label}:{what}@{Time.FrameCount}");

    public void Ping() => Journal.Add($"{label}:ping@{Time.FrameCount}");
}
