/*
 * Keeps the object tree and derives world placement from it. Only local values are stored; world
 * position, rotation and scale are worked out by walking up the parents on each read, so moving a
 * parent needs no update of its children. SetParent is the full move, which also tells the owner
 * about scene and activity changes, while the template and destroy helpers edit the links alone. A
 * node without a parent leaves its sibling order to its owner's root list.
 */
using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// The placement of a scene object in the hierarchy: parent, ordered children and a local
/// position, rotation and scale relative to the parent.
/// </summary>
public class Node
{
    private readonly List<Node> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Node(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    /// <summary>The children as they are now, to walk while a callback adds or removes some.</summary>
    internal Node[] ChildrenNow() => children.ToArray();

    public int ChildCount => children.Count;

    public Node GetChild(int index) => children[index];

    public Node Root => Parent is null ? this : Parent.Root;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised because the matrix and the inverse used for world rotation expect a unit
        // quaternion, and repeated products drift away from unit length.
        set => localRotation = Quaternion.Normalize(value);
    }

    /// <summary>Rotation in degrees about x, y and z; 2D content turns about z only.</summary>
    public Vector3 LocalEulerAngles
    {
        // Angles read back are recomputed, not remembered: each lies from 0 up to 360, so setting
        // z to -90 reads as 270.
        get => ToEuler(localRotation);
        set => localRotation = FromEuler(value);
    }

    public virtual Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Local-to-world transform (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Scale, then rotation, then translation, with the parent's matrix last: a child at x
            // = 1 under a parent at x = 10 with scale 2 lands at 1 * 2 + 10 = 12.
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                        Matrix4x4.CreateTranslation(LocalPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Inverse(Parent.LocalToWorld));
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, so the parent stands on the left here,
        // opposite to the row-vector matrices.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// A plain per-axis product that ignores rotation, so it is only approximate when a rotated
    /// node sits under a non-uniformly scaled parent.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    public int SiblingIndex
    {
        get => Parent is null ? Owner.RootIndex : Parent.children.IndexOf(this);
        set
        {
            if (Parent is null)
            {
                Owner.SetRootIndex(value);
                return;
            }

            var list = Parent.children;
            list.Remove(this);
            // The count is read after the removal, so it is the append position: among three
            // siblings int.MaxValue clamps to 2, the last place.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this node under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Node? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            if (parent is not null)
            {
                SetAsLastSibling();
            }

            return;
        }

        // Walking up from the new parent catches both the node itself and its descendants; a cycle
        // would make the recursive world getters run without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant.");
            }
        }

        // World placement and activity must be read before the links change, since both depend on
        // the current parent chain.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = Owner.ActiveInHierarchy;

        if (Parent is null)
        {
            Owner.DetachFromRoots();
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Owner.AttachToRoots(null);
        }
        else
        {
            parent.children.Add(this);
            Owner.AdoptScene(parent.Owner);
        }

        if (keepWorldPlacement)
        {
            // These setters convert through the new Parent, so they must run after the relinking.
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives a local 0.5. This writes the field
            // directly, bypassing any override of LocalScale.
            localScale = new Vector3(
                SafeDiv(worldScale.X, parentScale.X),
                SafeDiv(worldScale.Y, parentScale.Y),
                SafeDiv(worldScale.Z, parentScale.Z));
        }

        // Runs once links and placement are final, and before the owner compares its activity with
        // the earlier state, so overrides act ahead of any resulting enable or disable calls.
        OnParentChanged();
        Owner.HierarchyActivityChanged(wasActive);
    }

    /// <summary>Direct child by exact name, or null.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Owner.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Copies placement (not hierarchy) when a tree is cloned.</summary>
    internal virtual void CopyPlacementFrom(Node other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    /// <summary>Links template nodes while a tree is built or cloned, without any world bookkeeping.</summary>
    internal void SetParentTemplate(Node parent)
    {
        // Does not unlink from an earlier parent or check for cycles, so the node must not have a
        // parent yet.
        Parent = parent;
        parent.children.Add(this);
    }

    /// <summary>
    /// Removes only the parent's side of the link; destruction follows it with
    /// ClearParentForDestroy for the child's side.
    /// </summary>
    internal void DetachChildForDestroy(Node child) => children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;

    /// <summary>
    /// A zero parent scale has no inverse, so the world value is kept instead of producing infinity
    /// or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// A matrix flattened by a zero scale cannot be inverted; with identity instead, a world
    /// position is stored unchanged as the local one.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    internal static Quaternion FromEuler(Vector3 degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);

        // Applied z first, then x, then y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    internal static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (y * x * z order).
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x, y, z;
        // With x near 90 or -90 degrees, y and z turn about the same axis and cannot be told
        // apart, so y takes the whole turn and z is 0. The limit 0.9999 is reached at about 89.2
        // degrees.
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            // Asin yields only -90 to 90 degrees, so a larger x comes back as another triple for
            // the same rotation: (120, 0, 0) reads as (60, 180, 180).
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        static float Deg(float rad)
        {
            var d = rad * (180f / MathF.PI);
            d %= 360f;
            if (d < 0)
            {
                d += 360f;
            }

            // Rounding noise on either side of a full turn becomes 0, so a tiny negative angle
            // does not read as nearly 360.
            return MathF.Abs(d) < 1e-4f || MathF.Abs(d - 360f) < 1e-4f ? 0f : d;
        }

        return new Vector3(Deg(x), Deg(y), Deg(z));
    }
}
