namespace TOOLS;

/// <summary>Which way a <see cref="CustomScrollView"/> runs: where its first slot sits.</summary>
public enum ScrollType
{
    /// <summary>Vertical, first slot at the bottom; scrolling up reveals later slots.</summary>
    down_up = 0,

    /// <summary>Vertical, first slot at the top; scrolling down reveals later slots.</summary>
    up_down = 1,

    /// <summary>Horizontal, first slot at the left.</summary>
    left_right = 2,

    /// <summary>Horizontal, first slot at the right.</summary>
    right_left = 3,
}
