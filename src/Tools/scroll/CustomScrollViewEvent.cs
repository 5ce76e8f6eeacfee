namespace TOOLS;

/// <summary>An editor-bound event that passes the list raising it.</summary>
public sealed class CustomScrollViewEvent : EditorEvent<CustomScrollView>
{
}
