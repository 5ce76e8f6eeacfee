/*
 * Loads the cover and follows track 0 of Knotty's skeleton, where a single intro must hand over to
 * a looping idle.
 */
namespace Knotless.Game.Tests.screens;

public sealed class CoverCharacterTests : IDisposable
{
    private readonly ScreenWorld s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void Knotty_drops_in_once_on_the_cover_and_then_idles_in_a_loop()
    {
        s.Load("CoverScene");
        var state = ScreenWorld.Named("Knotty").GetComponent<SkeletonGraphic>()!.AnimationState;
        Assert.Equal(("intro", false), (state.GetCurrent(0)!.Animation.Name, state.GetCurrent(0)!.Loop));

        s.W.StepSeconds(1.3f);
        Assert.Equal(("idle", true), (state.GetCurrent(0)!.Animation.Name, state.GetCurrent(0)!.Loop));
        // Now 5.4 s in: still idle, so the intro has not come round again.
        s.W.StepSeconds(4.1f);
        Assert.Equal("idle", state.GetCurrent(0)!.Animation.Name);
    }
}
