namespace Knotless.Platform;

/// <summary>
/// Text drawn inside its UI rect. The font size is in canvas units. Labels do not receive the pointer
/// unless <see cref="Graphic.raycastTarget"/> is set, so a label over a button does not block it.
/// </summary>
public sealed class TextLabel : Graphic
{
    public string text = "";

    public float fontSize = 32f;

    public Alignment alignment = Alignment.MiddleCenter;

    /// <summary>Breaks lines at the rect's width.</summary>
    public bool wrap = true;

    public TextLabel()
    {
        color = new Color(0.1f, 0.1f, 0.1f);
        raycastTarget = false;
    }
}
