namespace TOOLS;

/// <summary>A manager with a kept scene object of its own, created by the first <see cref="GetInstance"/>.</summary>
public abstract class SingletonBaseMB<T> : Component
    where T : SingletonBaseMB<T>, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    public static T GetInstance()
    {
        if (IsNone(_instance))
        {
            lock (_lock)
            {
                if (IsNone(_instance))
                {
                    var obj = new SceneObject(string.Format("_{0}", typeof(T).FullName));
                    _instance = obj.AddComponent<T>();
                }
            }
        }

        return _instance!;
    }

    protected override void WhenCreated() => SceneObject.KeepAcrossScenes(Owner);
}
