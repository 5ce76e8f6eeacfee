/*
 * Copies a tree in two passes that share one map from each original object or component to its
 * copy. CopyStructure first builds the objects and attaches their components, then CopyFields
 * fills the component fields through CopyValue. The order matters because a field may point
 * anywhere in the tree, and its target must be in the map before the field is copied.
 */
using System.Collections;
using System.Reflection;

namespace Knotless.Platform;

/// <summary>Deep copies of object trees: editor-set fields are copied, references into the tree are redirected into the copy.</summary>
internal static class Cloner
{
    public static SceneObject CloneTree(SceneObject original, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map, isRoot: true);
        foreach (var (from, to) in map)
        {
            if (from is Component src && to is Component dst)
            {
                CopyFields(src, dst, map);
            }
        }

        return copy;
    }

    private static SceneObject CopyStructure(SceneObject src, Dictionary<EngineObject, EngineObject> map, bool isRoot)
    {
        // Only the root is renamed: "Menu" becomes "Menu(Clone)", while its child "Title" stays
        // "Title", so lookups by child name still match.
        var dst = new SceneObject(isRoot ? src.Name + "(Clone)" : src.Name, src.Node is UIRect, template: true);
        dst.SetTagRaw(src.Tag);
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Node.CopyPlacementFrom(src.Node);
        map[src] = dst;
        foreach (var c in src.Components)
        {
            // A skipped component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (c.IsDestroyed)
            {
                continue;
            }

            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.Enabled = c.Enabled;
            dst.AttachComponent(nc);
            map[c] = nc;
        }

        foreach (var child in src.Node.Children)
        {
            if (child.Owner.IsDestroyed)
            {
                continue;
            }

            var nchild = CopyStructure(child.Owner, map, isRoot: false);
            nchild.Node.SetParentTemplate(dst.Node);
        }

        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in EditorFields.Of(src.GetType()).Values)
        {
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        }
    }

    public static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null)
        {
            return null;
        }

        var vt = value.GetType();
        switch (FieldShapes.Of(vt))
        {
            case FieldShape.Reference:
                // A target outside the copied tree is not in the map, so original and copy share
                // it.
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case FieldShape.NodeReference:
                var node = (Node)value;
                // Nodes are not map keys, so the node is reached through its owner's copy.
                return map.TryGetValue(node.Owner, out var owner) ? ((SceneObject)owner).Node : node;
            case FieldShape.List:
                return CopyList(value, vt, map);
            // A class instance is duplicated field by field, so later edits to one do not show in
            // the other; value-type records take the default branch.
            case FieldShape.Record when !vt.IsValueType:
                var result = Activator.CreateInstance(vt, nonPublic: true)!;
                CopyFields(value, result, map);
                return result;
            default:
                // Text is immutable and the rest are values: the copy is the value itself.
                return value;
        }
    }

    private static object CopyList(object value, Type vt, Dictionary<EngineObject, EngineObject> map)
    {
        var et = FieldShapes.ElementOf(vt);
        // Arrays are filled by index, other lists by adding in order. Each element goes through
        // CopyValue, so [child, outsider] becomes [copy of child, outsider].
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(et, arr.Length);
            for (var i = 0; i < arr.Length; i++)
            {
                copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            }

            return copy;
        }

        var list = (IList)Activator.CreateInstance(vt)!;
        foreach (var item in (IList)value)
        {
            list.Add(CopyValue(item, map));
        }

        return list;
    }
}
