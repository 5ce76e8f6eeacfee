namespace TOOLS;

/// <summary>A manager living as a component on the shared "_ManagerGroup" object, created by the first <see cref="GetInstance"/>.</summary>
public abstract class SingletonGroupMB<T> : Component
    where T : SingletonGroupMB<T>, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    public static T GetInstance()
    {
        if (IsNone(_instance))
        {
            // Always the manager's lock first, then the group's.
            lock (_lock)
            {
                if (IsNone(_instance))
                {
                    if (IsNone(ManagerGroup._managerGroup))
                    {
                        ManagerGroup.CreateManagerGroup();
                    }

                    _instance = ManagerGroup._managerGroup!.AddComponent<T>();
                }
            }
        }

        return _instance!;
    }
}
