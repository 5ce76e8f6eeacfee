namespace Knotless.Platform;

public enum FitMode
{
    Unconstrained,

    /// <summary>The rect takes the size its layout group's children need.</summary>
    PreferredSize,
}

/// <summary>Sizes its rect to what the layout group beside it needs (a scroll area's content, for instance).</summary>
public sealed class SizeFitter : Component
{
    public FitMode horizontalFit;
    public FitMode verticalFit = FitMode.PreferredSize;

    public void Fit()
    {
        if (Owner.Rect is not { } rect || Owner.GetComponent<LayoutGroup>() is not { } group)
        {
            return;
        }

        var size = group.PreferredSize;
        if (horizontalFit == FitMode.PreferredSize)
        {
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
        }
    }

    protected override void WhenEnabled() => UIEventSystem.Current?.Layout.Register(this);

    protected override void WhenDisabled() => UIEventSystem.Current?.Layout.Unregister(this);
}
