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
        var dst = new SceneObject(isRoot ? src.Name + "(Clone)" : src.Name, src.Node is UIRect, template: true);
        dst.SetTagRaw(src.Tag);
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Node.CopyPlacementFrom(src.Node);
        map[src] = dst;
        foreach (var c in src.Components)
        {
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
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
        }
    }

    public static object? CopyValue(object? value, Type type, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Node node:
                return map.TryGetValue(node.Owner, out var owner) ? ((SceneObject)owner).Node : node;
            case string:
                return value;
        }

        var vt = value.GetType();
        if (vt.IsPrimitive || vt.IsEnum || vt == typeof(decimal))
        {
            return value;
        }

        if (value is Array arr)
        {
            var et = vt.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (var i = 0; i < arr.Length; i++)
            {
                copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            }

            return copy;
        }

        if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = vt.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(vt)!;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, et, map));
            }

            return list;
        }

        if (vt.IsValueType)
        {
            return value;
        }

        var result = Activator.CreateInstance(vt, nonPublic: true)!;
        foreach (var f in EditorFields.Of(vt).Values)
        {
            f.SetValue(result, CopyValue(f.GetValue(value), f.FieldType, map));
        }

        return result;
    }
}
