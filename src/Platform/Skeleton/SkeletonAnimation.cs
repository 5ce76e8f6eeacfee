namespace Knotless.Platform;

/// <summary>What an animation key moves: a bone's rotation, translation or scale, or a slot's colour.</summary>
public enum SkeletonChannel
{
    Rotate,
    Translate,
    Scale,
    Color,
}

/// <summary>
/// One named animation of a skeleton: timelines of keys, each on one bone or slot. Rotation and translation
/// add to the setup pose, scale multiplies it and colour replaces it; values between keys are linear.
/// </summary>
public sealed class SkeletonAnimation
{
    private readonly Timeline[] timelines;

    public SkeletonAnimation(string name, float duration, Timeline[] timelines)
    {
        Name = name;
        Duration = duration;
        this.timelines = timelines;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle: the last key's time unless authored longer.</summary>
    public float Duration { get; }

    /// <summary>Writes this animation's values at <paramref name="time"/> over the pose.</summary>
    internal void Apply(SkeletonPose pose, float time)
    {
        foreach (var t in timelines)
        {
            t.Apply(pose, time);
        }
    }

    /// <summary>Keys of one channel on one bone (or slot, for colour). Each key holds 1 value (rotation) or 2 (x, y) or 4 (r, g, b, a).</summary>
    public sealed class Timeline
    {
        private readonly float[] times;
        private readonly float[] values;
        private readonly int width;

        public Timeline(SkeletonChannel channel, int target, float[] times, float[] values)
        {
            Channel = channel;
            Target = target;
            this.times = times;
            this.values = values;
            width = Width(channel);
            if (times.Length == 0 || values.Length != times.Length * width)
            {
                throw new ArgumentException("a timeline needs at least one key and the values of every key");
            }
        }

        public SkeletonChannel Channel { get; }

        /// <summary>The bone's or slot's index.</summary>
        public int Target { get; }

        public float LastTime => times[^1];

        public static int Width(SkeletonChannel channel) => channel switch
        {
            SkeletonChannel.Rotate => 1,
            SkeletonChannel.Color => 4,
            _ => 2,
        };

        internal void Apply(SkeletonPose pose, float time)
        {
            var i = Array.BinarySearch(times, time);
            int a, b;
            float t;
            if (i >= 0)
            {
                a = b = i;
                t = 0;
            }
            else
            {
                b = ~i;
                if (b == 0)
                {
                    a = b;
                    t = 0;
                }
                else if (b >= times.Length)
                {
                    a = b = times.Length - 1;
                    t = 0;
                }
                else
                {
                    a = b - 1;
                    t = (time - times[a]) / (times[b] - times[a]);
                }
            }

            float Value(int k) => values[(a * width) + k] + ((values[(b * width) + k] - values[(a * width) + k]) * t);

            switch (Channel)
            {
                case SkeletonChannel.Rotate:
                    pose.Rotations[Target] += Value(0);
                    break;
                case SkeletonChannel.Translate:
                    pose.Positions[Target] += new System.Numerics.Vector2(Value(0), Value(1));
                    break;
                case SkeletonChannel.Scale:
                    pose.Scales[Target] *= new System.Numerics.Vector2(Value(0), Value(1));
                    break;
                default:
                    pose.SlotColors[Target] = new Color(Value(0), Value(1), Value(2), Value(3));
                    break;
            }
        }
    }
}
