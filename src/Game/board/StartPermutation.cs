using System.Numerics;

namespace Game;

/// <summary>
/// Where the board's starting shuffle puts each point: point i starts on the endpoint of index
/// <c>Of(n, seed)[i]</c>. The shuffle's comparison ignores the positions, so this depends only on the
/// number of points and the seed.
/// </summary>
public static class StartPermutation
{
    public static int[] Of(int pointCount, int seed)
    {
        var slots = new List<Vector3>(pointCount);
        for (var i = 0; i < pointCount; i++)
        {
            slots.Add(new Vector3(i, 0, 0));
        }

        BoardGeometry.Shuffle(slots, seed);
        var result = new int[pointCount];
        for (var i = 0; i < pointCount; i++)
        {
            result[i] = (int)slots[i].X;
        }

        return result;
    }

    /// <summary>
    /// The fewest swaps that bring every point home, where point i stands on endpoint
    /// <paramref name="slotOf"/>[i]: one swap less than the length of each cycle.
    /// </summary>
    public static int Par(IReadOnlyList<int> slotOf)
    {
        var seen = new bool[slotOf.Count];
        var cycles = 0;
        for (var i = 0; i < slotOf.Count; i++)
        {
            if (seen[i])
            {
                continue;
            }

            cycles++;
            for (var j = i; !seen[j]; j = slotOf[j])
            {
                seen[j] = true;
            }
        }

        return slotOf.Count - cycles;
    }
}
