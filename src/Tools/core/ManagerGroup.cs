namespace TOOLS;

/// <summary>Holds the shared root object of the group managers; never attached itself.</summary>
public sealed class ManagerGroup : Component
{
    public const string GroupName = "_ManagerGroup";

    internal static readonly object _lock = new();
    internal static SceneObject? _managerGroup;

    /// <summary>The group object, or null before the first group manager exists.</summary>
    public static SceneObject? Group => IsNone(_managerGroup) ? null : _managerGroup;

    public static void CreateManagerGroup()
    {
        if (!IsNone(_managerGroup))
        {
            return;
        }

        lock (_lock)
        {
            if (IsNone(_managerGroup))
            {
                var group = new SceneObject(GroupName)
                {
                    Tag = GroupName,
                };
                SceneObject.KeepAcrossScenes(group);
                _managerGroup = group;
            }
        }
    }
}
