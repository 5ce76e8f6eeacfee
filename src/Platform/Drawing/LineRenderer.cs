using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// Draws a polyline through its positions, in world units (or in its node's space when
/// <see cref="useWorldSpace"/> is off). Colour runs from <see cref="startColor"/> to <see cref="endColor"/>
/// and width from <see cref="startWidth"/> to <see cref="endWidth"/> along the points; the material's
/// colour multiplies both colours.
/// </summary>
public sealed class LineRenderer : Component
{
    public Material? material;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public bool useWorldSpace = true;

    /// <summary>Higher is drawn later (on top); equal orders keep the hierarchy order.</summary>
    public int sortingOrder;

    public List<Vector3> positions = [];

    /// <summary>Sets both widths; reads the start width.</summary>
    public float Width
    {
        get => startWidth;
        set
        {
            startWidth = value;
            endWidth = value;
        }
    }

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            var n = Math.Max(0, value);
            if (n < positions.Count)
            {
                positions.RemoveRange(n, positions.Count - n);
            }

            while (positions.Count < n)
            {
                positions.Add(Vector3.Zero);
            }
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {positions.Count} positions; index {index} is outside them.");
        }

        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {positions.Count} positions; index {index} is outside them.");
        }

        return positions[index];
    }

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points)
        {
            positions.Add(p);
        }
    }
}
