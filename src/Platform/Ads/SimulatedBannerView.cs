/*
 * Turns an answered load into a visible strip across two threads. The worker only sets a flag; the
 * overlay's Step, on the main thread, sees it, builds the strip and slides it in. Hide and Show
 * work before a strip exists too, because the choice is remembered and applied when one is built.
 * A later load replaces the strip and slides again.
 */
namespace Knotless.Platform;

/// <summary>A test banner: once a load is answered, its strip appears at its position without a further call.</summary>
public sealed class SimulatedBannerView : SimulatedAd
{
    private const float SlideSeconds = 0.2f;

    /// <summary>
    /// Set on the worker and consumed in Step, hence volatile.
    /// </summary>
    private volatile bool displayPending;
    private float shownFor;
    private bool hidden;
    private SceneObject? strip;

    internal SimulatedBannerView(string unitId, AdSize size, AdPosition position)
        : base(unitId, AdKind.Banner)
    {
        Size = size;
        Position = position;
        // Tracked from creation, since the strip is built in Step and no show call would register
        // it.
        AdOverlay.Current?.Track(this);
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The strip is on screen (loaded, not hidden, not destroyed).</summary>
    public bool IsVisible => strip.IsAlive() && strip.ActiveSelf;

    internal SceneObject? Strip => strip.IsAlive() ? strip : null;

    public void Hide()
    {
        hidden = true;
        if (strip.IsAlive())
        {
            strip.SetActive(false);
        }
    }

    public void Show()
    {
        hidden = false;
        if (strip.IsAlive())
        {
            strip.SetActive(true);
        }
    }

    public override void Destroy()
    {
        base.Destroy();
        displayPending = false;
        RemoveStrip();
        AdOverlay.Current?.Untrack(this);
    }

    private protected override void WhenLoadedOnWorker() => displayPending = true;

    internal override void Step(float deltaTime)
    {
        // IsDestroyed is checked as well because the worker can set the flag just after Destroy
        // cleared it.
        if (displayPending && !IsDestroyed && AdOverlay.Current is { } overlay)
        {
            // Cleared before building, so an answer arriving meanwhile is kept for the next frame.
            displayPending = false;
            RemoveStrip();
            strip = BannerStrip.Build(overlay.Canvas, Position, Size, RaiseLeavingApplication);
            strip.SetActive(!hidden);
            shownFor = 0;
        }

        if (strip.IsAlive() && shownFor < SlideSeconds)
        {
            // The strip slides in from the window's edge.
            shownFor += deltaTime;
            var t = Math.Clamp(shownFor / SlideSeconds, 0f, 1f);
            // Halfway through, a 108-unit strip is still 27 units off its place: above it at the
            // top, below it at the bottom. A centred strip does not move.
            var away = (1 - (t * (2 - t))) * Size.Height;
            strip.Rect!.AnchoredPosition = new(0, Position == AdPosition.Top ? away : Position == AdPosition.Bottom ? -away : 0);
        }
    }

    private void RemoveStrip()
    {
        if (strip.IsAlive() && Engine.IsRunning)
        {
            SceneObject.Destroy(strip);
        }

        strip = null;
    }
}
