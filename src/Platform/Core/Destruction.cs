namespace Knotless.Platform;

/// <summary>
/// Ends the life of objects and components: those destroyed during a frame go at its end, disabled
/// first, then told they are destroyed, then taken out of the hierarchy and out of the frame systems.
/// </summary>
internal sealed class Destruction(World world, ComponentLifecycle lifecycle, FrameSystems systems)
{
    private readonly List<EngineObject> queue = [];

    public void Queue(EngineObject obj)
    {
        if (!queue.Contains(obj))
        {
            queue.Add(obj);
        }
    }

    public void RunQueue()
    {
        // Destroy calls made while destroying wait for the next frame's end.
        if (queue.Count == 0)
        {
            return;
        }

        var batch = queue.ToArray();
        queue.Clear();
        foreach (var obj in batch)
        {
            DestroyNow(obj);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private static void CallDestroyed(SceneObject o)
    {
        foreach (var c in o.ComponentsNow())
        {
            if (c.IsCreated && !c.IsDestroyed)
            {
                ComponentLifecycle.Invoke(c, static x => x.CallDestroyed(), "WhenDestroyed");
            }

            c.IsDestroyed = true;
        }

        o.IsDestroyed = true;
        foreach (var child in o.Node.ChildrenNow())
        {
            CallDestroyed(child.Owner);
        }
    }

    private void DestroyComponent(Component c)
    {
        lifecycle.Disable(c);
        if (c.IsCreated)
        {
            ComponentLifecycle.Invoke(c, static x => x.CallDestroyed(), "WhenDestroyed");
        }

        c.IsDestroyed = true;
        c.Owner.RemoveComponent(c);
    }

    private void DestroyObject(SceneObject so)
    {
        so.MarkDestroying();
        lifecycle.DeactivateTree(so);
        CallDestroyed(so);

        var parent = so.Node.Parent;
        if (parent is null)
        {
            world.RemoveRoot(so);
        }
        else
        {
            parent.DetachChildForDestroy(so.Node);
            so.Node.ClearParentForDestroy();
        }

        systems.Forget(so);
    }
}
