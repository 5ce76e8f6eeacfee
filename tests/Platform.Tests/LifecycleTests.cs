/*
 * Pins down when components receive their lifecycle calls and how cloning treats references.
 * Recorder components write "label:event@frame" into a static journal, and the tests compare that
 * journal with the expected sequence after loading, stepping, toggling, destroying or cloning.
 * Creation and enabling happen inside the triggering call, whereas start and frame calls wait for
 * world.Step. The journal is shared by all recorders, so the constructor empties it before each
 * test.
 */
namespace Knotless.Platform.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld world = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    private const string OneRecorderScene = """
        {"objects":[{"name":"A","components":[{"type":"Knotless.Platform.Tests.Recorder","fields":{"label":"a"}}]}]}
        """;

    [Fact]
    public void SceneFileComponentRunsTheWholeLifecycleInOrder()
    {
        var roots = world.LoadSceneText(OneRecorderScene);
        Assert.Equal(["a:created@0", "a:enabled@0"], Recorder.Journal);

        world.Step(2);
        // Start and the first frame call fall in the same step, and start is not repeated in the
        // second.
        Assert.Equal(["a:created@0", "a:enabled@0", "a:start@1", "a:frame@1", "a:frame@2"], Recorder.Journal);

        Recorder.Journal.Clear();
        roots[0].SetActive(false);
        Assert.Equal(["a:disabled@2"], Recorder.Journal);
        world.Step();
        Assert.Equal(["a:disabled@2"], Recorder.Journal);

        roots[0].SetActive(true);
        // Destruction is deferred: the object stays valid after this call, still gets its frame
        // call in step 4, and is disabled and destroyed at the end of that step. Being enabled
        // again does not bring a second start.
        SceneObject.Destroy(roots[0]);
        Assert.False(EngineObject.IsNone(roots[0]));
        world.Step();
        Assert.Equal(["a:disabled@2", "a:enabled@3", "a:frame@4", "a:disabled@4", "a:destroyed@4"], Recorder.Journal);
        Assert.True(EngineObject.IsNone(roots[0]));
        Assert.True(EngineObject.IsNone(roots[0].GetComponents<Recorder>().FirstOrDefault() ?? roots[0].Components.FirstOrDefault()));
    }

    [Fact]
    public void ComponentAddedBetweenFramesStartsBeforeItsFirstStep()
    {
        var host = new SceneObject("host");
        world.Step();
        var r = host.AddComponent<Recorder>();
        // Creation and enabling already ran inside AddComponent and were noted under the default
        // label "r"; only later entries carry "late".
        r.label = "late";
        Assert.Equal(["r:created@1", "r:enabled@1"], Recorder.Journal);
        world.Step();
        Assert.Equal(["r:created@1", "r:enabled@1", "late:start@2", "late:frame@2"], Recorder.Journal);
    }

    [Fact]
    public void ComponentOnAnInactiveObjectWaitsUntilTheObjectIsActivated()
    {
        var host = new SceneObject("host");
        host.SetActive(false);
        // On an inactive object even the created call is held back. It comes with SetActive(true)
        // below, at frame 1, and start follows in the next step.
        host.AddComponent<Recorder>();
        world.Step();
        Assert.Empty(Recorder.Journal);
        host.SetActive(true);
        world.Step();
        Assert.Equal(["r:created@1", "r:enabled@1", "r:start@2", "r:frame@2"], Recorder.Journal);
    }

    [Fact]
    public void DisabledComponentIsNotSteppedAndDestroyingAComponentLeavesItsObject()
    {
        var host = new SceneObject("host");
        var r = host.AddComponent<Recorder>();
        world.Step();
        r.Enabled = false;
        world.Step();
        // The component is already disabled, so its destruction in step 3 adds only a destroyed
        // entry and no second disabled one.
        SceneObject.Destroy(r);
        world.Step();
        Assert.Equal(["r:created@0", "r:enabled@0", "r:start@1", "r:frame@1", "r:disabled@1", "r:destroyed@3"], Recorder.Journal);
        Assert.True(EngineObject.IsNone(r));
        Assert.False(EngineObject.IsNone(host));
        Assert.Null(host.GetComponent<Recorder>());
    }

    [Fact]
    public void CloneRunsCreationInsideTheCallAndPointsInternalReferencesIntoTheClone()
    {
        var outside = new SceneObject("outside");
        // The references cross in both directions, from root component to child object and from
        // child component back to root, so the clone must have its objects and components in place
        // before references can be mapped.
        var template = SceneFiles.ReadTemplate("t.template.json", """
            {"root":{"name":"T","id":"root","components":[{"type":"Recorder","id":"rootRec","fields":{"label":"root","target":{"ref":"child"}}}],
              "children":[{"name":"Child","id":"child","components":[{"type":"Recorder","fields":{"label":"child","other":{"ref":"rootRec"},"list":[{"ref":"root"},{"ref":"child"}]}}]}]}}
            """, ContentLibrary.Current);
        Assert.True(template.IsTemplate);
        // Gives the template a reference to an object outside its own tree, which a clone must
        // keep pointing at instead of copying.
        template.GetComponent<Recorder>()!.list.Add(outside);

        world.Step();
        // A template's components get no lifecycle calls, not even when a frame is stepped.
        Assert.Empty(Recorder.Journal);
        var clone = SceneObject.Clone(template);
        // Each object's component is created and enabled before its child's, and all of it happens
        // before Clone returns.
        Assert.Equal(["root:created@1", "root:enabled@1", "child:created@1", "child:enabled@1"], Recorder.Journal);

        var rootRec = clone.GetComponent<Recorder>()!;
        var childObj = clone.Node.GetChild(0).Owner;
        var childRec = childObj.GetComponent<Recorder>()!;
        Assert.Equal("T(Clone)", clone.Name);
        Assert.Same(childObj, rootRec.target);
        Assert.Same(rootRec, childRec.other);
        Assert.Equal([clone, childObj], childRec.list);
        Assert.Same(outside, rootRec.list.Single());
        // The list itself must be a new one; a shared list would let changes to the clone reach
        // the template.
        Assert.NotSame(template.GetComponent<Recorder>()!.list, rootRec.list);

        world.Step();
        Assert.Contains("root:start@2", Recorder.Journal);
        Assert.Contains("child:frame@2", Recorder.Journal);
    }

    [Fact]
    public void ClonedComponentIsTheCopyOfTheOriginalComponent()
    {
        var src = new SceneObject("src");
        var first = src.AddComponent<Recorder>();
        var second = src.AddComponent<Recorder>();
        second.label = "second";
        // Cloning a component clones its whole owner and returns the counterpart of the one passed
        // in. The first recorder is there so that the counterpart sits at index 1 and a mix-up
        // would show.
        var copy = SceneObject.Clone(second);
        Assert.NotSame(second, copy);
        Assert.Equal("second", copy.label);
        Assert.Same(copy, copy.Owner.Components[1]);
        _ = first;
    }
}
