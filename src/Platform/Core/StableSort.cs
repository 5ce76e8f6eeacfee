using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knotless.Platform;

/// <summary>The number an item is ordered by; a type argument, so the sort reads it without a delegate.</summary>
internal interface ISortKey<T>
{
    static abstract int Of(in T item);
}

/// <summary>
/// Orders items by a whole-number key, keeping the order of equals (hierarchy order, where callers
/// collect in it). A merge sort over a buffer the caller keeps: the library sort is not stable and
/// allocates a comparison delegate on every call.
/// </summary>
internal static class StableSort
{
    public static void ByKey<T, TKey>(List<T> list, ref T[] buffer)
        where TKey : ISortKey<T> => ByKey<T, TKey>(CollectionsMarshal.AsSpan(list), ref buffer);

    public static void ByKey<T, TKey>(Span<T> items, ref T[] buffer)
        where TKey : ISortKey<T>
    {
        var sorted = true;
        for (var i = 1; i < items.Length && sorted; i++)
        {
            sorted = TKey.Of(items[i - 1]) <= TKey.Of(items[i]);
        }

        if (sorted)
        {
            return;
        }

        if (buffer.Length < items.Length)
        {
            buffer = new T[items.Length * 2];
        }

        var merged = buffer.AsSpan(0, items.Length);
        for (var width = 1; width < items.Length; width *= 2)
        {
            for (var lo = 0; lo < items.Length; lo += 2 * width)
            {
                var mid = Math.Min(lo + width, items.Length);
                var hi = Math.Min(lo + (2 * width), items.Length);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi)
                {
                    merged[k++] = TKey.Of(items[b]) < TKey.Of(items[a]) ? items[b++] : items[a++];
                }

                while (a < mid)
                {
                    merged[k++] = items[a++];
                }

                while (b < hi)
                {
                    merged[k++] = items[b++];
                }
            }

            merged.CopyTo(items);
        }

        // Drop what the buffer still refers to, so sorted objects are not kept alive by it.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            merged.Clear();
        }
    }
}
