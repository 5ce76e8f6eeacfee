namespace TOOLS;

/// <summary>An editor-bound event raised with the detected swipe.</summary>
public class GestureEvent : EditorEvent<GestureType>
{
}
