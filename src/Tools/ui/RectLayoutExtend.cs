using System.Numerics;

namespace TOOLS;

/// <summary>Sets a UI rect's anchors or pivot from named presets, or its anchored position. Each sets only what it names.</summary>
public static class RectLayoutExtend
{
    public enum AnchorsType
    {
        left_top = 0,
        left_middle = 1,
        left_bottom = 2,
        left_stretch = 3,
        center_top = 4,
        center_middle = 5,
        center_bottom = 6,
        center_stretch = 7,
        right_top = 8,
        right_middle = 9,
        right_bottom = 10,
        right_stretch = 11,
        stretch_top = 12,
        stretch_middle = 13,
        stretch_bottom = 14,
        stretch_stretch = 15,
    }

    public enum PivotType
    {
        left_top = 0,
        left_center = 1,
        left_bottom = 2,
        center_top = 3,
        center = 4,
        center_bottom = 5,
        right_top = 6,
        right_center = 7,
        right_bottom = 8,
    }

    // Minimum then maximum anchor of each preset, indexed by its value.
    private static readonly (Vector2 Min, Vector2 Max)[] Anchors =
    [
        (new(0, 1), new(0, 1)),
        (new(0, 0.5f), new(0, 0.5f)),
        (new(0, 0), new(0, 0)),
        (new(0, 0), new(0, 1)),
        (new(0.5f, 1), new(0.5f, 1)),
        (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        (new(0.5f, 0), new(0.5f, 0)),
        (new(0.5f, 0), new(0.5f, 1)),
        (new(1, 1), new(1, 1)),
        (new(1, 0.5f), new(1, 0.5f)),
        (new(1, 0), new(1, 0)),
        (new(1, 0), new(1, 1)),
        (new(0, 1), new(1, 1)),
        (new(0, 0.5f), new(1, 0.5f)),
        (new(0, 0), new(1, 0)),
        (new(0, 0), new(1, 1)),
    ];

    private static readonly Vector2[] Pivots =
    [
        new(0, 1),
        new(0, 0.5f),
        new(0, 0),
        new(0.5f, 1),
        new(0.5f, 0.5f),
        new(0.5f, 0),
        new(1, 1),
        new(1, 0.5f),
        new(1, 0),
    ];

    /// <summary>Sets the minimum anchor, then the maximum one; a value outside the presets changes nothing.</summary>
    public static void SetAnchors(UIRect rt, AnchorsType type)
    {
        var i = (int)type;
        if (rt is null || i < 0 || i >= Anchors.Length)
        {
            return;
        }

        rt.AnchorMin = Anchors[i].Min;
        rt.AnchorMax = Anchors[i].Max;
    }

    /// <summary>Sets the pivot; a value outside the presets changes nothing.</summary>
    public static void SetPivot(UIRect rt, PivotType type)
    {
        var i = (int)type;
        if (rt is null || i < 0 || i >= Pivots.Length)
        {
            return;
        }

        rt.Pivot = Pivots[i];
    }

    public static void SetAnchoredPosition(UIRect rt, float x, float y)
    {
        if (rt is not null)
        {
            rt.AnchoredPosition = new Vector2(x, y);
        }
    }
}
