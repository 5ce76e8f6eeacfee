namespace Game;

/// <summary>
/// Beside a row of group buttons that scrolls sideways: when a group is added the row scrolls to its end, so
/// the newest button is in view however many there are; a removal leaves the row where the designer put it.
/// </summary>
public sealed class GroupButtonRow : Component
{
    public ScrollArea? scroll;

    private int buttons;

    protected override void BeforeFirstFrame() => scroll ??= GetComponent<ScrollArea>();

    protected override void EveryFrame()
    {
        if (!scroll.IsAlive() || scroll.content is not { } content)
        {
            return;
        }

        var count = content.Children.Count;
        if (count > buttons)
        {
            // The row is laid out later in the frame; its width is known now from the buttons' own sizes.
            content.Owner.GetComponent<SizeFitter>()?.Fit();
            scroll.HorizontalNormalizedPosition = 1;
        }

        buttons = count;
    }
}
