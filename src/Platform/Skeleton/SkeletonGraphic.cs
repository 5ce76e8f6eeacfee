using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// Shows a skeleton in the UI, its origin at the centre of its rect and one skeleton unit
/// <see cref="scale"/> canvas units long. When created it plays <see cref="startingAnimation"/> on track 0,
/// looping when <see cref="startingLoop"/> is set; <see cref="AnimationState"/> plays others.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    public SkeletonData? skeletonData;
    public string startingAnimation = "";
    public bool startingLoop;
    public float timeScale = 1;
    public float scale = 1;

    private SkeletonPose? pose;

    public SkeletonGraphic()
    {
        // A decoration: clicks go through it unless a scene says otherwise.
        raycastTarget = false;
    }

    public SkeletonAnimationState AnimationState { get; private set; } = new(null, "");

    protected override void WhenCreated()
    {
        pose = skeletonData.IsAlive() ? new SkeletonPose(skeletonData) : null;
        AnimationState = new SkeletonAnimationState(pose?.Data, Owner.Name);
        if (pose is null)
        {
            Log.Error($"Skeleton on '{Owner.Name}' has no skeleton data; it draws nothing.");
            return;
        }

        if (!string.IsNullOrEmpty(startingAnimation))
        {
            AnimationState.SetAnimation(0, startingAnimation, startingLoop);
        }

        AnimationState.Apply(pose);
    }

    protected override void WhenEnabled() => Engine.World?.GetSystem<SkeletonAnimations>()?.Add(this);

    protected override void WhenDisabled() => Engine.World?.GetSystem<SkeletonAnimations>()?.Remove(this);

    /// <summary>A bone's position in the rect's own space (canvas units from its centre), or null for an unknown bone.</summary>
    public Vector2? BonePosition(string bone)
    {
        var i = pose?.Data.FindBone(bone) ?? -1;
        return i < 0 ? null : pose!.World[i].Translation * scale;
    }

    /// <summary>A slot's colour in the current pose, or null for an unknown slot.</summary>
    public Color? SlotColor(string slot)
    {
        var i = pose?.Data.FindSlot(slot) ?? -1;
        return i < 0 ? null : pose!.SlotColors[i];
    }

    internal void Advance(float deltaTime)
    {
        if (pose is null)
        {
            return;
        }

        AnimationState.Update(deltaTime * timeScale);
        AnimationState.Apply(pose);
    }

    /// <summary>Every slot's picture in drawing order, placed by the pose and the rect on the screen.</summary>
    internal void Draw(DrawList list, in UIItem item)
    {
        if (pose is null)
        {
            return;
        }

        var k = item.PixelScale * scale;
        var (sin, cos) = MathF.SinCos(item.Rotation * (MathF.PI / 180f));
        var tint = DrawColor;
        var slots = pose.Data.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var a = slot.Attachment;
            var color = pose.SlotColors[i] * tint;
            if (color.A <= 0)
            {
                continue;
            }

            var m = pose.World[slot.Bone];
            var centre = Vector2.Transform(a.Offset, m) * k;
            var ax = Vector2.TransformNormal(Vector2.UnitX, m);
            var ay = Vector2.TransformNormal(Vector2.UnitY, m);
            var size = new Vector2(a.Size.X * ax.Length(), a.Size.Y * ay.Length()) * k;
            var rotation = (MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI)) + a.Rotation + item.Rotation;
            var screen = item.Center + new Vector2((centre.X * cos) - (centre.Y * sin), (centre.X * sin) + (centre.Y * cos));
            if (a.Sprite is not null)
            {
                FrameDrawer.DrawSprite(list, a.Sprite, screen, size, rotation, color);
                continue;
            }

            var fill = a.Fill * color;
            var outline = a.Outline * color;
            var outlineWidth = outline.A > 0 ? a.OutlineWidth * k : 0;
            var half = size * 0.5f;
            list.Shape(a.Shape, screen - half, screen + half, fill, outline, outlineWidth, a.CornerRadius * k, rotation);
        }
    }
}
