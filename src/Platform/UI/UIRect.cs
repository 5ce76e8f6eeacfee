using System.Numerics;

namespace Knotless.Platform;

/// <summary>The node of a UI element: anchors and pivot in the parent's rectangle, an anchored position and a size.</summary>
public class UIRect : Node
{
    internal UIRect(SceneObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span of the anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    internal override void CopyPlacementFrom(Node other)
    {
        base.CopyPlacementFrom(other);
        if (other is UIRect r)
        {
            AnchorMin = r.AnchorMin;
            AnchorMax = r.AnchorMax;
            Pivot = r.Pivot;
            AnchoredPosition = r.AnchoredPosition;
            SizeDelta = r.SizeDelta;
        }
    }
}
