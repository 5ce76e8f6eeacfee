/*
 * Exercises scene loading, scene switching, authored event bindings, tags and the node hierarchy.
 * SceneTests writes a set of good and deliberately bad scene files into a temporary content
 * folder, opens a world on it, and then loads scenes by name. Some tests use world.LoadScene to
 * start and SceneLoader.Load to request a switch, which takes effect in the next step. The small
 * components here give the scene files something to bind to or to fail on, and NodeTests checks
 * placement, sibling order and activation without any files.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "knotless-scenes-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld world;

    public SceneTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Write("scenes/First.scene.json", """{"objects":[{"name":"F","components":[{"type":"Recorder","fields":{"label":"f"}}]}]}""");
        Write("scenes/Second.scene.json", """{"objects":[{"name":"S","tag":"_UICanvas","components":[{"type":"Recorder","fields":{"label":"s"}}]}]}""");
        // From here on most files hold one defect each: a misspelled field, an unknown type, a
        // dangling reference, wrong JSON kinds, a throwing constructor and bad bindings. The
        // theory below pairs each with the text its error must contain.
        Write("scenes/Broken.scene.json", """{"objects":[{"name":"B","components":[{"type":"Recorder","fields":{"labl":"x"}}]}]}""");
        Write("scenes/Unknown.scene.json", """{"objects":[{"name":"U","components":[{"type":"NoSuchThing"}]}]}""");
        Write("scenes/Dangling.scene.json", """{"objects":[{"name":"D","components":[{"type":"Recorder","fields":{"target":{"ref":"nowhere"}}}]}]}""");
        Write("scenes/UsesTemplate.scene.json", """{"objects":[{"name":"U","components":[{"type":"Recorder","fields":{"target":{"asset":"dot"}}}]}]}""");
        Write("scenes/WrongKind.scene.json", """{"objects":[{"name":3}]}""");
        Write("scenes/WrongList.scene.json", """{"objects":[{"name":"W","components":{}}]}""");
        Write("scenes/Throws.scene.json", """{"objects":[{"name":"T","components":[{"type":"ThrowsWhenMade"}]}]}""");
        Write("scenes/BadBinding.scene.json", """{"objects":[{"name":"E","components":[{"type":"EventHolder","id":"h","fields":{"onPing":{"bindings":[{"target":{"ref":"h"},"method":"Nope"}]}}}]}]}""");
        Write("scenes/BadArgument.scene.json", """{"objects":[{"name":"E","components":[{"type":"EventHolder","id":"h","fields":{"onPing":{"bindings":[{"target":{"ref":"h"},"method":"Add","argument":"abc"}]}}}]}]}""");
        Write("scenes/GoodBinding.scene.json", """{"objects":[{"name":"E","components":[{"type":"EventHolder","id":"h","fields":{"onPing":{"bindings":[{"target":{"ref":"h"},"method":"Add","argument":"5"},{"target":{"ref":"h"},"method":"Ping"}]}}}]}]}""");
        Write("templates/dot.template.json", """{"root":{"name":"Dot","node":{"position":[1,2,0]}}}""");
        world = new TestWorld(content);
        Recorder.Journal.Clear();
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(content, true);
    }

    private void Write(string rel, string text)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void LoadingASceneAtTheEndOfTheFrameKeepsKeptObjectsAndDestroysTheRest()
    {
        world.LoadScene("First");
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossScenes(kept);
        var child = new SceneObject("child");
        // The child is attached after the parent was marked as kept, and must still survive with
        // it.
        child.Node.SetParent(kept.Node);
        var first = SceneObject.RootObjects.Single(o => o.Name == "F");
        world.Step();

        SceneLoader.Load("Second");
        // The request alone destroys nothing; the old scene lives until the end of the next step.
        Assert.False(EngineObject.IsNone(first));
        world.Step();

        Assert.True(EngineObject.IsNone(first));
        Assert.False(EngineObject.IsNone(kept));
        Assert.False(EngineObject.IsNone(child));
        Assert.Equal("Second", SceneLoader.CurrentSceneName);
        Assert.Equal("First", SceneLoader.PreviousSceneName);
        Assert.Equal(["kept", "S"], SceneObject.RootObjects.Select(o => o.Name));
        Assert.NotNull(SceneObject.FindWithTag("_UICanvas"));
        // The old scene's destruction and the new scene's start share frame 2, the frame that
        // carried out the switch.
        Assert.Contains("f:destroyed@2", Recorder.Journal);
        Assert.Contains("s:start@2", Recorder.Journal);
        world.Step();
        Assert.Contains("s:frame@3", Recorder.Journal);
    }

    [Theory]
    [InlineData("Broken", "unknown field \"labl\"")]
    [InlineData("Unknown", "unknown component type \"NoSuchThing\"")]
    [InlineData("Dangling", "reference \"nowhere\"")]
    [InlineData("Missing", "Scene 'Missing' not found")]
    [InlineData("WrongKind", "object")]
    [InlineData("WrongList", "object 'W'")]
    [InlineData("Throws", "made badly")]
    [InlineData("BadBinding", "no method EventHolder.Nope")]
    [InlineData("BadArgument", "taking the argument \"abc\"")]
    public void ABadSceneFileFailsWholeWithOneErrorNamingTheFileAndItem(string scene, string item)
    {
        // A good scene is loaded first so the test can prove that a failed switch leaves it
        // untouched.
        world.LoadScene("First");
        SceneLoader.Load(scene);
        world.Step();

        var error = Assert.Single(world.Errors);
        Assert.Contains(item, error);
        // A missing scene has no file to name, so only its scene name is checked.
        if (scene != "Missing")
        {
            Assert.Contains(scene + ".scene.json", error);
        }

        // The failed load must not count as a switch: the current scene stays, there is no
        // previous one, and no half-built object remains.
        Assert.Equal("First", SceneLoader.CurrentSceneName);
        Assert.Null(SceneLoader.PreviousSceneName);
        Assert.Single(SceneObject.RootObjects, o => o.Name == "F");
        Assert.DoesNotContain(SceneObject.RootObjects, o => o.Name is "B" or "U" or "D");
    }

    [Fact]
    public void AuthoredBindingsCallTheirMethodsWithTheirArguments()
    {
        world.LoadScene("GoodBinding");
        var holder = SceneObject.RootObjects.Single().GetComponent<EventHolder>()!;
        // Each call runs both bindings. The authored argument "5" is text that is converted to
        // Add's int, so two calls give a total of 10 and two pings.
        holder.onPing.Invoke();
        holder.onPing.Invoke();
        Assert.Equal(10, holder.total);
        Assert.Equal(2, holder.pings);
    }

    [Fact]
    public void AssetReferencesResolveToTemplatesOfTheContentFolder()
    {
        world.LoadScene("UsesTemplate");
        var r = SceneObject.RootObjects.Single().GetComponent<Recorder>()!;
        Assert.NotNull(r.target);
        // The reference "dot" yields the template itself, not a copy, so a placed object has to be
        // cloned from it.
        Assert.True(r.target!.IsTemplate);
        var clone = SceneObject.Clone(r.target);
        Assert.Equal(new Vector3(1, 2, 0), clone.Node.Position);
        Assert.False(clone.IsTemplate);
    }

    [Fact]
    public void TagsMustBeInTheProjectList()
    {
        var o = new SceneObject("o");
        Assert.Throws<ArgumentException>(() => o.Tag = "NotATag");
        o.Tag = "_ManagerGroup";
        Assert.Same(o, SceneObject.FindWithTag("_ManagerGroup"));
        // The tag remains on the object, but FindWithTag passes over inactive ones.
        o.SetActive(false);
        Assert.Null(SceneObject.FindWithTag("_ManagerGroup"));
    }
}

public sealed class ThrowsWhenMade : Component
{
    /// <summary>
    /// Stands for a component whose constructor fails; its message must show up in the scene's
    /// error.
    /// </summary>
    public ThrowsWhenMade() => throw new InvalidOperationException("made badly");
}

/// <summary>
/// The scene files bind to these methods and fields by name, so renaming one breaks the bindings
/// written in the SceneTests constructor.
/// </summary>
public sealed class EventHolder : Component
{
    public EditorEvent onPing = new();
    public int total;
    public int pings;

    public void Add(int amount) => total += amount;

    public void Ping() => pings++;
}

public sealed class NodeTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void WorldPlacementFollowsTheParentAndCanBeKeptOnReparenting()
    {
        var parent = new SceneObject("p");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Node.LocalPosition = new Vector3(1, 1, 0);

        child.Node.SetParent(parent.Node, keepWorldPlacement: true);
        Assert.Equal(new Vector3(1, 1, 0), child.Node.Position);
        // Keeping the world position means undoing the parent's offset and scale: (1 - 10) / 2 =
        // -4.5 and (1 - 0) / 2 = 0.5.
        Assert.Equal(new Vector3(-4.5f, 0.5f, 0), child.Node.LocalPosition);

        // Detaching keeps the world placement, so the local position is (1, 1, 0) again. Attaching
        // without keeping it reuses those local values: 10 + 2 × 1 = 12 and 2 × 1 = 2.
        child.Node.SetParent(null);
        child.Node.SetParent(parent.Node, keepWorldPlacement: false);
        Assert.Equal(new Vector3(12, 2, 0), child.Node.Position);

        child.Node.Position = new Vector3(0, 0, 0);
        // Setting the world position converts it back to local: (0 - 10) / 2 = -5.
        Assert.Equal(new Vector3(-5, 0, 0), child.Node.LocalPosition);
    }

    [Fact]
    public void RotationAndSiblingOrder()
    {
        var parent = new SceneObject("p");
        parent.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Node.SetParent(parent.Node, false);
        b.Node.SetParent(parent.Node, false);
        a.Node.LocalPosition = new Vector3(1, 0, 0);
        var p = a.Node.Position;
        // A quarter turn about Z carries the local point (1, 0) to (0, 1). Rounding to five places
        // absorbs floating-point error.
        Assert.Equal(0, p.X, 5);
        Assert.Equal(1, p.Y, 5);
        Assert.Equal(90, parent.Node.LocalEulerAngles.Z, 3);

        a.Node.SetAsLastSibling();
        Assert.Equal(["b", "a"], parent.Node.Children.Select(n => n.Owner.Name));
        Assert.Equal(1, a.Node.SiblingIndex);
        Assert.Same(b.Node, parent.Node.FindChild("b"));
    }

    [Fact]
    public void DeactivatingAParentDisablesTheChildren()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Node.SetParent(parent.Node);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent, which is why activating the parent
        // alone brings the component back.
        Assert.True(child.ActiveSelf);
        Assert.False(r.IsActiveAndEnabled);
        parent.SetActive(true);
        Assert.True(r.IsActiveAndEnabled);
    }
}
