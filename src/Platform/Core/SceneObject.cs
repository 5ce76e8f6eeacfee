namespace Knotless.Platform;

/// <summary>
/// An object of a scene (or of a template, when <see cref="IsTemplate"/>): a name, a tag,
/// an active flag, its components and one node.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private string tag = Tags.Untagged;

    /// <summary>Creates a live root object in the running scene.</summary>
    public SceneObject(string name = "New Object", bool uiRect = false)
        : this(name, uiRect, template: false)
    {
        var world = Engine.World ?? throw new InvalidOperationException("The engine is not running.");
        world.AddRoot(this, kept: false);
        InWorld = true;
    }

    internal SceneObject(string name, bool uiRect, bool template)
    {
        Name = name;
        IsTemplate = template;
        Node = uiRect ? new UIRect(this) : new Node(this);
    }

    public Node Node { get; }

    /// <summary>The node as a UI rect, or null for a world object.</summary>
    public UIRect? Rect => Node as UIRect;

    /// <summary>A template object lives outside any scene; it is only cloned, never stepped.</summary>
    public bool IsTemplate { get; private set; }

    internal bool InWorld { get; private set; }

    internal bool KeptAcrossScenes { get; set; }

    /// <summary>Set while the object's end-of-life calls run, so nothing on it can be enabled again.</summary>
    internal bool Destroying { get; private set; }

    internal void MarkDestroying()
    {
        Destroying = true;
        foreach (var child in Node.Children)
        {
            child.Owner.MarkDestroying();
        }
    }

    /// <summary>The name of the scene file this object was built from, if any.</summary>
    public string? SourceFile { get; internal set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (!Tags.Contains(value))
            {
                throw new ArgumentException($"Tag: {value} is not defined.", nameof(value));
            }

            tag = value;
        }
    }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy =>
        InWorld && !IsDestroyed && !Destroying && ActiveSelf && (Node.Parent is null || Node.Parent.Owner.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as they are now, to walk while a callback adds or removes some.</summary>
    internal Component[] ComponentsNow() => components.ToArray();

    public SceneObject? Parent => Node.Parent?.Owner;

    public void SetActive(bool active)
    {
        if (active == ActiveSelf)
        {
            return;
        }

        var was = ActiveInHierarchy;
        ActiveSelf = active;
        HierarchyActivityChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component class.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        if (ActiveInHierarchy)
        {
            Engine.RequireWorld().Lifecycle.Activate(component);
        }

        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Owner = this;
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Node.Children)
        {
            if (!includeInactive && !child.Owner.ActiveSelf)
            {
                continue;
            }

            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveSelf)
            {
                return;
            }

            foreach (var c in o.components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    into.Add(t);
                }
            }

            foreach (var child in o.Node.Children)
            {
                Collect(child.Owner, into, includeInactive);
            }
        }
    }

    /// <summary>The first active live object carrying <paramref name="tag"/>, searching scene roots depth-first.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        var world = Engine.World;
        if (world is null)
        {
            return null;
        }

        foreach (var root in world.Roots)
        {
            var found = FindTagged(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;

        static SceneObject? FindTagged(SceneObject o, string tag)
        {
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                return null;
            }

            if (o.tag == tag)
            {
                return o;
            }

            foreach (var child in o.Node.Children)
            {
                var f = FindTagged(child.Owner, tag);
                if (f is not null)
                {
                    return f;
                }
            }

            return null;
        }
    }

    /// <summary>Live root objects of the running scene and the kept ones, in order.</summary>
    public static IReadOnlyList<SceneObject> RootObjects => Engine.World?.Roots ?? [];

    /// <summary>Keeps the object's whole tree alive when the scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Node.Root.Owner;
        root.KeptAcrossScenes = true;
    }

    /// <summary>Destroys an object (with its tree) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsNone(obj))
        {
            return;
        }

        Engine.RequireWorld().QueueDestroy(obj);
    }

    /// <summary>Clones a scene object or template with its whole tree; references into the tree point into the clone.</summary>
    public static SceneObject Clone(SceneObject original, Node? parent = null, bool keepWorldPlacement = false)
    {
        var clone = Cloner.CloneTree(original, out _);
        Engine.RequireWorld().Adopt(clone, parent, keepWorldPlacement);
        return clone;
    }

    /// <summary>Clones the object carrying <paramref name="original"/> and returns the clone's matching component.</summary>
    public static T Clone<T>(T original, Node? parent = null, bool keepWorldPlacement = false)
        where T : Component
    {
        var cloneRoot = Cloner.CloneTree(original.Owner, out var map);
        var result = (T)map[original];
        Engine.RequireWorld().Adopt(cloneRoot, parent, keepWorldPlacement);
        return result;
    }

    internal int RootIndex => Engine.World?.RootIndexOf(this) ?? -1;

    internal void SetRootIndex(int index) => Engine.World?.MoveRoot(this, index);

    internal void DetachFromRoots() => Engine.World?.RemoveRoot(this);

    internal void AttachToRoots(SceneObject? sceneOf)
    {
        if (InWorld)
        {
            Engine.World?.AddRoot(this, kept: sceneOf?.KeptAcrossScenes ?? false);
        }
    }

    /// <summary>A template tree attached under a live parent joins the world.</summary>
    internal void AdoptScene(SceneObject parentOwner)
    {
        if (parentOwner.InWorld && !InWorld)
        {
            MarkInWorld();
        }
    }

    internal void MarkInWorld()
    {
        InWorld = true;
        IsTemplate = false;
        foreach (var child in Node.Children)
        {
            child.Owner.MarkInWorld();
        }
    }

    internal void MarkTemplate()
    {
        IsTemplate = true;
        foreach (var child in Node.Children)
        {
            child.Owner.MarkTemplate();
        }
    }

    internal void SetActiveSelfRaw(bool active) => ActiveSelf = active;

    internal void SetTagRaw(string t) => tag = t;

    internal void HierarchyActivityChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive || Engine.World is not { } world)
        {
            return;
        }

        if (now)
        {
            world.Lifecycle.ActivateTree(this);
        }
        else
        {
            world.Lifecycle.DeactivateTree(this);
        }
    }
}
