using System.Numerics;

namespace TOOLS;

/// <summary>Attaching and finding child nodes.</summary>
public static class NodeHelper
{
    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/> at its origin, unscaled and unturned.</summary>
    public static void AddChildNodeToParentNode(Node parent, Node child)
    {
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = Vector3.Zero;
        child.LocalScale = Vector3.One;
        child.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>The node named <paramref name="childName"/> below <paramref name="parent"/>: direct children first, then each child's subtree in order.</summary>
    public static Node? FindTheChildNode(SceneObject parent, string childName)
    {
        var direct = parent.Node.FindChild(childName);
        if (direct is not null)
        {
            return direct;
        }

        foreach (var child in parent.Node.Children)
        {
            var found = FindTheChildNode(child.Owner, childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The <typeparamref name="T"/> on the named descendant, or null when there is no such child or component.</summary>
    public static T? GetTheChildNodeComponentScript<T>(SceneObject parent, string childName)
        where T : Component => FindTheChildNode(parent, childName)?.Owner.GetComponent<T>();

    /// <summary>The <typeparamref name="T"/> on the named descendant, added if it has none; null when there is no such child.</summary>
    public static T? AddChildNodeComponent<T>(SceneObject parent, string childName)
        where T : Component, new()
    {
        var owner = FindTheChildNode(parent, childName)?.Owner;
        if (owner is null)
        {
            return null;
        }

        return owner.GetComponent<T>() ?? owner.AddComponent<T>();
    }
}
