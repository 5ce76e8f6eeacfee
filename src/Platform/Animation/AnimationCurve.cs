namespace Knotless.Platform;

/// <summary>
/// Values over time for one member of one component. <see cref="Path"/> names the object below the
/// animator ("" for its own object, "Panel/Title" for a grandchild); <see cref="Component"/> is a
/// component class name, or "Node" / "UIRect" for the object's node; <see cref="Property"/> is a
/// member path such as "LocalScale", "LocalEulerAngles.z" or "color.a". A key with several values
/// writes the member's channels in order (x, y, z, w or r, g, b, a).
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly KeyInterpolation[] interpolations;

    public AnimationCurve(string path, string component, string property, IReadOnlyList<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        Path = path ?? "";
        Component = component;
        Property = property;
        Arity = keys[0].Values.Length;
        if (Arity == 0)
        {
            throw new ArgumentException("A key needs at least one value.", nameof(keys));
        }

        times = new float[keys.Count];
        values = new float[keys.Count * Arity];
        interpolations = new KeyInterpolation[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k.Values.Length != Arity)
            {
                throw new ArgumentException($"Key {i} has {k.Values.Length} values where the first key has {Arity}.", nameof(keys));
            }

            if (i > 0 && !(k.Time > times[i - 1]))
            {
                throw new ArgumentException($"Key {i} at {k.Time} s does not come after the key before it.", nameof(keys));
            }

            times[i] = k.Time;
            interpolations[i] = k.Interpolation;
            Array.Copy(k.Values, 0, values, i * Arity, Arity);
        }
    }

    public string Path { get; }

    public string Component { get; }

    public string Property { get; }

    /// <summary>Values per key: 1 for a single number, 2 to 4 for a vector or colour.</summary>
    public int Arity { get; }

    public float LastKeyTime => times[^1];

    /// <summary>The value of one channel at <paramref name="time"/>; before the first key and after the last, the nearest key holds.</summary>
    public float Evaluate(int channel, float time)
    {
        var n = times.Length;
        if (n == 1 || time <= times[0])
        {
            return values[channel];
        }

        if (time >= times[n - 1])
        {
            return values[((n - 1) * Arity) + channel];
        }

        var i = Array.BinarySearch(times, time);
        if (i >= 0)
        {
            return values[(i * Arity) + channel];
        }

        // The key at or before the time.
        i = ~i - 1;
        var t0 = times[i];
        var t1 = times[i + 1];
        var v0 = values[(i * Arity) + channel];
        var v1 = values[((i + 1) * Arity) + channel];
        var u = (time - t0) / (t1 - t0);
        if (interpolations[i] == KeyInterpolation.Linear)
        {
            return v0 + ((v1 - v0) * u);
        }

        var m0 = Slope(i, channel) * (t1 - t0);
        var m1 = Slope(i + 1, channel) * (t1 - t0);
        var u2 = u * u;
        var u3 = u2 * u;
        return (((2 * u3) - (3 * u2) + 1) * v0) + ((u3 - (2 * u2) + u) * m0) + (((-2 * u3) + (3 * u2)) * v1) + ((u3 - u2) * m1);
    }

    private float Slope(int key, int channel)
    {
        if (key == 0 || key == times.Length - 1)
        {
            return 0;
        }

        var before = values[((key - 1) * Arity) + channel];
        var after = values[((key + 1) * Arity) + channel];
        return (after - before) / (times[key + 1] - times[key - 1]);
    }
}
