namespace TOOLS;

/// <summary>Base of every head, loop and tail item of a <see cref="CustomScrollView"/>.</summary>
public class CustomScrollItem : Component
{
    /// <summary>Shows the data of slot <paramref name="index"/>; called whenever a loop item is given a slot.</summary>
    public virtual void RefreshItem(int index)
    {
    }
}
