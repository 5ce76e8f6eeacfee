namespace Game;

/// <summary>
/// The introspective sort of the runtime's list sort (median-of-three quicksort, insertion sort for
/// small ranges, heap sort past the depth limit), made safe for comparisons that are not orderings.
/// Where the runtime's scans would run off the range (and it throws "IComparer.Compare() method
/// returns inconsistent results"), these stop at the range's end; in every other case both make the
/// same comparisons in the same order and leave the same arrangement. It always finishes and only
/// ever swaps elements within the span.
/// </summary>
public static class IntroSort
{
    private const int InsertionThreshold = 16;

    public static void Sort<T>(Span<T> keys, Comparison<T> compare)
    {
        ArgumentNullException.ThrowIfNull(compare);
        if (keys.Length > 1)
        {
            Sort(keys, 2 * (Log2(keys.Length) + 1), compare);
        }
    }

    private static void Sort<T>(Span<T> keys, int depthLimit, Comparison<T> compare)
    {
        var size = keys.Length;
        while (size > 1)
        {
            if (size <= InsertionThreshold)
            {
                if (size == 2)
                {
                    SwapIfGreater(keys, compare, 0, 1);
                }
                else if (size == 3)
                {
                    SwapIfGreater(keys, compare, 0, 1);
                    SwapIfGreater(keys, compare, 0, 2);
                    SwapIfGreater(keys, compare, 1, 2);
                }
                else
                {
                    InsertionSort(keys[..size], compare);
                }

                return;
            }

            if (depthLimit == 0)
            {
                HeapSort(keys[..size], compare);
                return;
            }

            depthLimit--;
            var p = Partition(keys[..size], compare);

            // The right part recurses; the left part loops, so the stack stays shallow.
            Sort(keys[(p + 1)..size], depthLimit, compare);
            size = p;
        }
    }

    /// <summary>Partitions around the median of the first, middle and last keys; returns the pivot's final index (at least 1).</summary>
    private static int Partition<T>(Span<T> keys, Comparison<T> compare)
    {
        var hi = keys.Length - 1;
        var middle = hi >> 1;
        SwapIfGreater(keys, compare, 0, middle);
        SwapIfGreater(keys, compare, 0, hi);
        SwapIfGreater(keys, compare, middle, hi);

        var pivot = keys[middle];
        Swap(keys, middle, hi - 1);
        var left = 0;
        var right = hi - 1;
        while (left < right)
        {
            while (left < hi && compare(keys[++left], pivot) < 0)
            {
            }

            while (right > 0 && compare(pivot, keys[--right]) < 0)
            {
            }

            if (left >= right)
            {
                break;
            }

            Swap(keys, left, right);
        }

        if (left != hi - 1)
        {
            Swap(keys, left, hi - 1);
        }

        return left;
    }

    private static void InsertionSort<T>(Span<T> keys, Comparison<T> compare)
    {
        for (var i = 0; i < keys.Length - 1; i++)
        {
            var item = keys[i + 1];
            var j = i;
            while (j >= 0 && compare(item, keys[j]) < 0)
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = item;
        }
    }

    private static void HeapSort<T>(Span<T> keys, Comparison<T> compare)
    {
        var n = keys.Length;
        for (var i = n >> 1; i >= 1; i--)
        {
            SiftDown(keys, i, n, compare);
        }

        for (var i = n; i > 1; i--)
        {
            Swap(keys, 0, i - 1);
            SiftDown(keys, 1, i - 1, compare);
        }
    }

    /// <summary>Heap positions are 1-based here: the children of i are 2i and 2i+1.</summary>
    private static void SiftDown<T>(Span<T> keys, int i, int n, Comparison<T> compare)
    {
        var item = keys[i - 1];
        while (i <= n >> 1)
        {
            var child = 2 * i;
            if (child < n && compare(keys[child - 1], keys[child]) < 0)
            {
                child++;
            }

            if (!(compare(item, keys[child - 1]) < 0))
            {
                break;
            }

            keys[i - 1] = keys[child - 1];
            i = child;
        }

        keys[i - 1] = item;
    }

    private static void SwapIfGreater<T>(Span<T> keys, Comparison<T> compare, int i, int j)
    {
        if (compare(keys[i], keys[j]) > 0)
        {
            Swap(keys, i, j);
        }
    }

    private static void Swap<T>(Span<T> keys, int i, int j) => (keys[i], keys[j]) = (keys[j], keys[i]);

    private static int Log2(int n) => 31 - int.LeadingZeroCount(n);
}
