using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Knotless.Platform;

/// <summary>
/// Writes one number into a member path of a node or component ("LocalScale.x", "color.a"),
/// through a setter compiled once per class and path, so playing a clip does not allocate.
/// Struct members along the path are read, changed and written back.
/// </summary>
public static class AnimatedMembers
{
    private static readonly Dictionary<(Type, string), Action<object, float>?> Writers = [];

    /// <summary>The class a curve's component name stands for: "Node", "UIRect" or a component class.</summary>
    public static Type? ResolveTarget(string componentName) => componentName switch
    {
        "Node" => typeof(Node),
        "UIRect" => typeof(UIRect),
        _ => ComponentTypes.Resolve(componentName),
    };

    /// <summary>The object of <paramref name="owner"/> a curve of <paramref name="targetType"/> writes into, or null.</summary>
    public static object? FindTarget(SceneObject owner, Type targetType) =>
        typeof(Node).IsAssignableFrom(targetType)
            ? targetType.IsInstanceOfType(owner.Node) ? owner.Node : null
            : owner.GetComponent(targetType);

    /// <summary>A setter for a number at <paramref name="path"/> on <paramref name="type"/>, or null when the path does not end at a writable number.</summary>
    public static Action<object, float>? GetWriter(Type type, string path)
    {
        lock (Writers)
        {
            if (!Writers.TryGetValue((type, path), out var writer))
            {
                writer = Compile(type, path);
                Writers[(type, path)] = writer;
            }

            return writer;
        }
    }

    /// <summary>
    /// The setters for the first <paramref name="arity"/> channels of the member at <paramref name="path"/>
    /// (the member itself when the arity is 1), or null with the reason.
    /// </summary>
    public static Action<object, float>[]? GetChannelWriters(Type type, string path, int arity, out string? problem)
    {
        problem = null;
        var memberType = MemberType(type, path);
        if (memberType is null)
        {
            problem = $"{type.Name} has no member \"{path}\"";
            return null;
        }

        if (arity == 1 && IsNumber(memberType))
        {
            var single = GetWriter(type, path);
            if (single is null)
            {
                problem = $"\"{path}\" of {type.Name} cannot be written";
                return null;
            }

            return [single];
        }

        var channels = ChannelsOf(memberType);
        if (channels.Length == 0)
        {
            problem = $"\"{path}\" of {type.Name} is a {memberType.Name}, which has no numbers to animate";
            return null;
        }

        if (arity > channels.Length || (arity == 1 && channels.Length > 1))
        {
            problem = $"\"{path}\" of {type.Name} is a {memberType.Name} with {channels.Length} channels ({string.Join(", ", channels)}); a key gives {arity}";
            return null;
        }

        var writers = new Action<object, float>[arity];
        for (var i = 0; i < arity; i++)
        {
            var w = GetWriter(type, path + "." + channels[i]);
            if (w is null)
            {
                problem = $"\"{path}.{channels[i]}\" of {type.Name} cannot be written";
                return null;
            }

            writers[i] = w;
        }

        return writers;
    }

    private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int);

    /// <summary>Channel names of the structs curves know, in the order a key's values fill them.</summary>
    private static string[] ChannelsOf(Type t)
    {
        if (t == typeof(Vector2))
        {
            return ["X", "Y"];
        }

        if (t == typeof(Vector3))
        {
            return ["X", "Y", "Z"];
        }

        if (t == typeof(Vector4) || t == typeof(Quaternion))
        {
            return ["X", "Y", "Z", "W"];
        }

        if (t == typeof(Color))
        {
            return ["R", "G", "B", "A"];
        }

        return [];
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var pass = 0; pass < 2; pass++)
        {
            var comparison = pass == 0 ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMembers(flags | BindingFlags.DeclaredOnly))
                {
                    if (!string.Equals(m.Name, name, comparison))
                    {
                        continue;
                    }

                    if (m is FieldInfo { IsStatic: false } f && !f.Name.Contains('<'))
                    {
                        return f;
                    }

                    if (m is PropertyInfo { CanRead: true } p && p.GetIndexParameters().Length == 0)
                    {
                        return p;
                    }
                }
            }
        }

        return null;
    }

    private static Type? MemberType(Type type, string path)
    {
        var t = type;
        foreach (var segment in path.Split('.'))
        {
            var m = FindMember(t, segment);
            if (m is null)
            {
                return null;
            }

            t = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
        }

        return t;
    }

    // Emitted directly rather than through expression trees: the same code, without loading and JIT-compiling
    // the expression compiler at start-up.
    private static Action<object, float>? Compile(Type type, string path)
    {
        var method = new DynamicMethod("set " + path, null, [typeof(object), typeof(float)], typeof(AnimatedMembers).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        Action pushTarget;
        if (type.IsValueType)
        {
            // A boxed struct is written through a copy, as a conversion from object gives.
            var copy = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Unbox_Any, type);
            il.Emit(OpCodes.Stloc, copy);
            pushTarget = () => il.Emit(OpCodes.Ldloca, copy);
        }
        else
        {
            var typed = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, typed);
            pushTarget = () => il.Emit(OpCodes.Ldloc, typed);
        }

        if (!EmitAssign(il, pushTarget, type, path.Split('.'), 0))
        {
            return null;
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, float>>();
    }

    /// <summary>
    /// Emits a write of the value at segments[i..] of the container <paramref name="push"/> puts on the stack
    /// (a reference, or a struct's address), writing struct copies back on the way out.
    /// </summary>
    private static bool EmitAssign(ILGenerator il, Action push, Type container, string[] segments, int i)
    {
        var member = FindMember(container, segments[i]);
        if (member is null)
        {
            return false;
        }

        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        var last = i == segments.Length - 1;
        if ((last || memberType.IsValueType) && !CanWrite(member))
        {
            return false;
        }

        if (last)
        {
            if (!IsNumber(memberType))
            {
                return false;
            }

            push();
            il.Emit(OpCodes.Ldarg_1);
            if (memberType == typeof(double))
            {
                il.Emit(OpCodes.Conv_R8);
            }
            else if (memberType == typeof(int))
            {
                il.Emit(OpCodes.Conv_I4);
            }

            Store(il, container, member);
            return true;
        }

        if (!memberType.IsValueType)
        {
            return EmitAssign(il, () => { push(); Load(il, container, member); }, memberType, segments, i + 1);
        }

        var copy = il.DeclareLocal(memberType);
        push();
        Load(il, container, member);
        il.Emit(OpCodes.Stloc, copy);
        if (!EmitAssign(il, () => il.Emit(OpCodes.Ldloca, copy), memberType, segments, i + 1))
        {
            return false;
        }

        push();
        il.Emit(OpCodes.Ldloc, copy);
        Store(il, container, member);
        return true;
    }

    private static void Load(ILGenerator il, Type container, MemberInfo member)
    {
        if (member is FieldInfo f)
        {
            il.Emit(OpCodes.Ldfld, f);
        }
        else
        {
            Call(il, container, ((PropertyInfo)member).GetGetMethod(nonPublic: true)!);
        }
    }

    private static void Store(ILGenerator il, Type container, MemberInfo member)
    {
        if (member is FieldInfo f)
        {
            il.Emit(OpCodes.Stfld, f);
        }
        else
        {
            Call(il, container, ((PropertyInfo)member).GetSetMethod(nonPublic: true)!);
        }
    }

    // A struct's accessor is called on its address; a class's through callvirt, which also checks for null.
    private static void Call(ILGenerator il, Type container, MethodInfo accessor) =>
        il.Emit(container.IsValueType ? OpCodes.Call : OpCodes.Callvirt, accessor);

    private static bool CanWrite(MemberInfo m) => m switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        PropertyInfo p => p.CanWrite,
        _ => false,
    };
}
