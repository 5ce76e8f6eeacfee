namespace Knotless.Platform;

/// <summary>
/// Reports the scroll areas whose content moved, once per frame after the tweens and animations: a drag, the
/// wheel, a tween or a jump is reported in the frame it happens, and content a tween carried past its end is
/// back in bounds before the frame is drawn.
/// </summary>
internal sealed class ScrollAreaReports : IFrameSystem
{
    public int Order => 30;

    public void Step(float deltaTime) => Engine.World?.GetSystem<UIEventSystem>()?.ReportScrollAreas();
}
