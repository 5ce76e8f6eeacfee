namespace Knotless.Platform;

/// <summary>A drawn UI element: an image or a text label.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether the element receives the pointer (and so blocks what lies beneath it).</summary>
    public bool raycastTarget = true;

    /// <summary>The button whose pressed/disabled look tints this graphic, if any.</summary>
    internal Button? TintSource { get; set; }

    /// <summary>The colour as drawn: <see cref="color"/> times the tint of a button's state.</summary>
    public Color DrawColor => TintSource is { } b && b.IsActiveAndEnabled ? color * b.ShownTint : color;

    /// <summary>Whether a pointer at this screen point would land on this element (ignoring what covers it).</summary>
    public bool ReceivesPointer => raycastTarget && IsActiveAndEnabled;
}
