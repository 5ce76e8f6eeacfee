using System.Numerics;

namespace Game;

/// <summary>Where an arrow key moves the keyboard focus among the board's points.</summary>
public static class FocusMove
{
    /// <summary>
    /// The nearest point within 45° of <paramref name="direction"/> from point <paramref name="from"/>;
    /// failing that, the nearest point anywhere ahead; failing that, <paramref name="from"/> itself.
    /// Ties go to the lower index, so the table never depends on float noise in the order.
    /// </summary>
    public static int Next(IReadOnlyList<Vector2> positions, int from, Vector2 direction)
    {
        var origin = positions[from];
        var side = new Vector2(-direction.Y, direction.X);
        var inCone = -1;
        var ahead = -1;
        var coneDistance = float.PositiveInfinity;
        var aheadDistance = float.PositiveInfinity;
        for (var i = 0; i < positions.Count; i++)
        {
            var d = positions[i] - origin;
            var forward = Vector2.Dot(d, direction);
            if (i == from || forward <= 0)
            {
                continue;
            }

            var distance = d.LengthSquared();
            if (MathF.Abs(Vector2.Dot(d, side)) <= forward && distance < coneDistance)
            {
                coneDistance = distance;
                inCone = i;
            }

            if (distance < aheadDistance)
            {
                aheadDistance = distance;
                ahead = i;
            }
        }

        return inCone >= 0 ? inCone : ahead >= 0 ? ahead : from;
    }

    /// <summary>The point nearest the middle of all points, where the focus first appears.</summary>
    public static int Central(IReadOnlyList<Vector2> positions)
    {
        var middle = Vector2.Zero;
        foreach (var p in positions)
        {
            middle += p;
        }

        middle /= positions.Count;
        var best = 0;
        for (var i = 1; i < positions.Count; i++)
        {
            if (Vector2.DistanceSquared(positions[i], middle) < Vector2.DistanceSquared(positions[best], middle))
            {
                best = i;
            }
        }

        return best;
    }
}
