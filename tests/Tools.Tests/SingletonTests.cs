/*
 * Checks the lifetime of two kinds of manager singleton: one that lives on an object of its own,
 * and one that shares a group object with other managers. Each test gets a new world, asks for
 * managers through GetInstance, and then destroys objects, changes scene or races threads to see
 * which instance comes back.
 */
namespace Knotless.Tools.Tests;

public sealed class SingletonTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    public sealed class OwnObjectManager : SingletonBaseMB<OwnObjectManager>
    {
    }

    public sealed class FirstGroupManager : SingletonGroupMB<FirstGroupManager>
    {
    }

    public sealed class SecondGroupManager : SingletonGroupMB<SecondGroupManager>
    {
    }

    [Fact]
    public void SingletonBaseLivesOnAKeptObjectOfItsOwnAndIsRecreatedAfterDestruction()
    {
        var first = OwnObjectManager.GetInstance();
        Assert.Same(first, OwnObjectManager.GetInstance());
        // FullName joins a nested type with a plus sign, so the expected name is
        // _Knotless.Tools.Tests.SingletonTests+OwnObjectManager.
        Assert.Equal("_" + typeof(OwnObjectManager).FullName, first.Owner.Name);
        Assert.Null(first.Owner.Parent);

        SceneObject.Destroy(first.Owner);
        world.Step();
        var second = OwnObjectManager.GetInstance();
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void GroupManagersShareOneTaggedKeptGroupObject()
    {
        var a = FirstGroupManager.GetInstance();
        var b = SecondGroupManager.GetInstance();
        Assert.Same(a.Owner, b.Owner);
        Assert.Equal("_ManagerGroup", a.Owner.Name);
        Assert.Equal("_ManagerGroup", a.Owner.Tag);
        Assert.Single(SceneObject.RootObjects, o => o.Name == "_ManagerGroup");
        Assert.Null(a.Owner.GetComponent<ManagerGroup>());
    }

    [Fact]
    public void AManagerPlacedInASceneIsNotFoundAndADestroyedGroupIsMadeAgain()
    {
        // This component was added by hand on an ordinary object, so GetInstance must make its own
        // instead of adopting it.
        var placed = new SceneObject("placed").AddComponent<FirstGroupManager>();
        var made = FirstGroupManager.GetInstance();
        Assert.NotSame(placed, made);

        SceneObject.Destroy(made.Owner);
        world.Step();
        // Asks through the other manager type, which shows that the group object is remade
        // whichever manager asks first.
        var again = SecondGroupManager.GetInstance();
        Assert.True(again.Owner.IsAlive());
        Assert.NotSame(made.Owner, again.Owner);
        Assert.Equal("_ManagerGroup", again.Owner.Name);
    }

    [Fact]
    public void ManagersSurviveSceneChanges()
    {
        // The scene holds no objects, so a manager alive after the load must have survived it.
        File.WriteAllText(Path.Combine(world.TempFolder, "Empty.scene.json"), """{"objects":[]}""");
        AppInfo.ContentPath = world.TempFolder;
        var own = OwnObjectManager.GetInstance();
        var group = FirstGroupManager.GetInstance();
        SceneLoader.Load("Empty");
        world.Step();
        Assert.Null(world.Errors.FirstOrDefault());
        Assert.True(own.IsAlive());
        Assert.True(group.IsAlive());
    }

    [Fact]
    public void TwoThreadsAskingAtOnceGetOneManager()
    {
        var results = new FirstGroupManager[8];
        // Holds all eight threads until the last one arrives, so that their first calls overlap as
        // closely as possible.
        using var start = new Barrier(results.Length);
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes only its own slot, and the slots are read after every Join, so
            // the array needs no lock.
            results[i] = FirstGroupManager.GetInstance();
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.All(results, r => Assert.Same(results[0], r));
        // Catches a second manager added to the group during the race, which comparing the
        // returned references alone would miss.
        Assert.Single(ManagerGroup.Group!.Components);
    }
}
