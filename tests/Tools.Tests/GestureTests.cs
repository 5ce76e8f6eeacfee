/*
 * Checks how single-finger swipes are turned into left, right, up and down events. Detector builds
 * a gesture component whose four events all add to the shared list "seen", Swipe feeds it a press,
 * a move and a release, and the tests compare the list with what they expect. Tags are kept in
 * static state that outlives a test, so tests that use one make up a unique name.
 */
namespace Knotless.Tools.Tests;

public sealed class GestureTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<GestureType> seen = [];

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object stays inactive until distance and tag are set, because the detector takes up its
    /// tag when it wakes. The listeners come after activation, when the events exist.
    /// </summary>
    private SimpleFingerGestures Detector(int checkDistance = 1, string tag = "")
    {
        var obj = new SceneObject("gestures");
        obj.SetActive(false);
        var g = obj.AddComponent<SimpleFingerGestures>();
        g.checkDistance = checkDistance;
        g.gesturesTag = tag;
        obj.SetActive(true);
        g.onSwipeLeftEvent!.AddListener(seen.Add);
        g.onSwipeRightEvent!.AddListener(seen.Add);
        g.onSwipeUpEvent!.AddListener(seen.Add);
        g.onSwipeDownEvent!.AddListener(seen.Add);
        world.Step();
        return g;
    }

    private void Swipe(float x0, float y0, float x1, float y1)
    {
        world.Touch(TouchPhase.Began, x0, y0);
        world.Touch(TouchPhase.Moved, (x0 + x1) / 2, (y0 + y1) / 2);
        world.Touch(TouchPhase.Ended, x1, y1);
        // One step for each of the three touches; the other tests keep the same ratio.
        world.Step(3);
    }

    /// <summary>
    /// Y grows upwards, and on a tie, as with (30, 30), the vertical direction wins. The distance
    /// is measured in a straight line and its limit is inclusive: (30, 40) is exactly 50 long and
    /// passes a limit of 50, though neither axis reaches it.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 160, 130, 50, GestureType.swipe_right)]
    [InlineData(100, 100, 70, 100, 1, GestureType.swipe_left)]
    [InlineData(100, 100, 100, 40, 1, GestureType.swipe_down)]
    [InlineData(100, 100, 100, 160, 1, GestureType.swipe_up)]
    [InlineData(0, 0, 30, 30, 1, GestureType.swipe_up)]
    [InlineData(30, 30, 0, 0, 1, GestureType.swipe_down)]
    [InlineData(0, 0, 30, 40, 50, GestureType.swipe_up)]
    public void SwipesAreJudgedFromTheirStartAndEnd(float x0, float y0, float x1, float y1, int distance, GestureType expected)
    {
        Detector(distance);
        Swipe(x0, y0, x1, y1);
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void ShortSwipesAndCancelledTouchesRaiseNothing()
    {
        // The swipe covers 60 by 30, about 67 in length, which is under 80. The cancelled touch
        // travels 300, so there it is the cancelling and not the distance that silences it.
        Detector(80);
        Swipe(100, 100, 160, 130);
        world.Touch(TouchPhase.Began, 0, 0);
        world.Touch(TouchPhase.Canceled, 300, 0);
        world.Step(2);
        Assert.Empty(seen);
    }

    [Fact]
    public void FramesWithTwoTouchesAreIgnoredAndTheStartIsNotCleared()
    {
        Detector();
        world.Touch(TouchPhase.Began, 100, 100);
        world.Touches(new Touch(0, new(150, 100), TouchPhase.Moved), new Touch(1, new(0, 0), TouchPhase.Began));
        world.Touches(new Touch(0, new(200, 100), TouchPhase.Ended), new Touch(1, new(0, 0), TouchPhase.Stationary));
        world.Step(3);
        Assert.Empty(seen);

        // The start at (100, 100) has survived the two-touch frames, so this lone release
        // completes the swipe with 200 upwards, even though it comes from another finger.
        world.Touch(TouchPhase.Ended, 100, 300, finger: 1);
        world.Step();
        Assert.Equal([GestureType.swipe_up], seen);
    }

    [Fact]
    public void ATagSwitchedOffSilencesItsDetectorsUntilSwitchedOn()
    {
        var tag = "pages-" + Guid.NewGuid();
        Detector(tag: tag);
        SimpleFingerGestures.SetGestureValid(tag, false);
        Swipe(100, 100, 0, 100);
        Assert.Empty(seen);

        // A detector made again finds the tag off and leaves it off.
        Detector(tag: tag);
        Swipe(100, 100, 0, 100);
        Assert.Empty(seen);

        SimpleFingerGestures.SetGestureValid(tag, true);
        Swipe(100, 100, 0, 100);
        // The first detector is still alive beside the second, so one swipe is reported twice.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void SwitchingAnUnregisteredTagChangesNothing()
    {
        var tag = "never-" + Guid.NewGuid();
        SimpleFingerGestures.SetGestureValid(tag, false);
        // Had the call stored the tag as off, the detector made next would start out silent.
        Assert.False(SimpleFingerGestures.gesturesTags.ContainsKey(tag));
        Detector(tag: tag);
        Swipe(0, 0, 100, 0);
        Assert.Equal([GestureType.swipe_right], seen);
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerCounts()
    {
        Detector();
        // Both frames carry two touches, which a detector would otherwise ignore. With multi-touch
        // off it sees the first finger alone, moving 100 to the left.
        Input.MultiTouchEnabled = false;
        world.Touches(new Touch(0, new(100, 100), TouchPhase.Began), new Touch(1, new(0, 0), TouchPhase.Began));
        world.Touches(new Touch(0, new(0, 100), TouchPhase.Ended), new Touch(1, new(0, 0), TouchPhase.Ended));
        world.Step(2);
        Assert.Equal([GestureType.swipe_left], seen);
    }
}
