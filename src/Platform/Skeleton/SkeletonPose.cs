using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// One graphic's pose of a skeleton: each bone's local values as animated this frame and its transform into
/// skeleton space, and each slot's colour. Its arrays are made once, so posing a frame allocates nothing.
/// </summary>
internal sealed class SkeletonPose
{
    public SkeletonPose(SkeletonData data)
    {
        Data = data;
        var bones = data.Bones.Count;
        Positions = new Vector2[bones];
        Rotations = new float[bones];
        Scales = new Vector2[bones];
        World = new Matrix3x2[bones];
        SlotColors = new Color[data.Slots.Count];
        SetToSetup();
        UpdateWorld();
    }

    public SkeletonData Data { get; }

    public Vector2[] Positions { get; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float[] Rotations { get; }

    public Vector2[] Scales { get; }

    /// <summary>Bone space to skeleton space (row vectors, as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/> takes them).</summary>
    public Matrix3x2[] World { get; }

    public Color[] SlotColors { get; }

    public void SetToSetup()
    {
        for (var i = 0; i < Positions.Length; i++)
        {
            var b = Data.Bones[i];
            Positions[i] = b.Position;
            Rotations[i] = b.Rotation;
            Scales[i] = b.Scale;
        }

        for (var i = 0; i < SlotColors.Length; i++)
        {
            SlotColors[i] = Data.Slots[i].Color;
        }
    }

    /// <summary>Each bone's transform from its local values and its parent's (parents come first).</summary>
    public void UpdateWorld()
    {
        for (var i = 0; i < World.Length; i++)
        {
            var local = Matrix3x2.CreateScale(Scales[i]) * Matrix3x2.CreateRotation(Rotations[i] * (MathF.PI / 180f)) *
                        Matrix3x2.CreateTranslation(Positions[i]);
            var parent = Data.Bones[i].Parent;
            World[i] = parent < 0 ? local : local * World[parent];
        }
    }
}
