namespace Knotless.Platform;

/// <summary>An animation asset: a length in seconds and the curves it plays. Files of the kind "anim.json".</summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, float length, IReadOnlyList<AnimationCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        if (!(length >= 0) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a number of seconds, 0 or more.");
        }

        Name = name;
        Length = length;
        Curves = curves.ToArray();
    }

    /// <summary>Seconds the clip runs; its last values hold afterwards.</summary>
    public float Length { get; }

    public IReadOnlyList<AnimationCurve> Curves { get; }
}
