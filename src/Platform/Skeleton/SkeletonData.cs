using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// A skeleton as authored in "NAME.skeleton.json": bones in a hierarchy (each after its parent), slots in
/// drawing order that each hang one picture on a bone, and named animations. Shared by every graphic that
/// shows it; the pose of each graphic is its own.
/// </summary>
public sealed class SkeletonData : EngineObject
{
    public SkeletonData(string name, BoneData[] bones, SlotData[] slots, SkeletonAnimation[] animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Animations = animations;
    }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<SkeletonAnimation> Animations { get; }

    public SkeletonAnimation? FindAnimation(string name)
    {
        foreach (var a in Animations)
        {
            if (a.Name == name)
            {
                return a;
            }
        }

        return null;
    }

    public int FindBone(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public int FindSlot(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A bone's setup pose, relative to its parent (-1 for a root): position, degrees counter-clockwise, scale.</summary>
    public sealed record BoneData(string Name, int Parent, Vector2 Position, float Rotation, Vector2 Scale);

    /// <summary>A slot: the bone it hangs on, its setup colour and its picture.</summary>
    public sealed record SlotData(string Name, int Bone, Color Color, Attachment Attachment);

    /// <summary>
    /// What a slot draws, in its bone's space: a vector shape (or a sprite when <see cref="Sprite"/> is set)
    /// of <see cref="Size"/> centred at <see cref="Offset"/>, turned by <see cref="Rotation"/> degrees.
    /// </summary>
    public sealed record Attachment(ShapeKind Shape, Sprite? Sprite, Vector2 Offset, Vector2 Size, float Rotation, float CornerRadius, Color Fill, Color Outline, float OutlineWidth);
}
