namespace Knotless.Platform;

/// <summary>Stacks children top to bottom in sibling order.</summary>
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => true;
}
