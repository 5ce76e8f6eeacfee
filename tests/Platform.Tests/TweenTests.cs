/*
 * Checks the tween service frame by frame: where a node is, when its completion callback runs and
 * what ends a tween early. The tests start tweens through Tweens and then step a TestWorld whose
 * frames last 0.1 seconds, so durations read as frame counts: one second is ten steps. Later tests
 * are about order within a frame, and use the small private types at the end to act or look at a
 * known moment. The easing test needs no frames and evaluates the curves directly.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a world of its own,
    /// which Dispose ends afterwards.
    /// </summary>
    private readonly TestWorld world = new(frameTime: 0.1f);

    public void Dispose() => world.Dispose();

    [Fact]
    public void MoveToArrivesExactlyAfterItsDurationAndCallsBackOnce()
    {
        var node = new SceneObject("mover").Node;
        node.Position = new Vector3(0, 0, 0);
        // Holding frame numbers instead of a counter shows both when the callback ran and that it
        // ran once.
        var calls = new List<int>();
        Tweens.MoveTo(node, new Vector3(10, -4, 2), 1f).OnComplete(() => calls.Add(Time.FrameCount));

        world.Step(5);
        // Half the time with the default ease-out quad is three quarters of the way.
        Assert.Equal(Ease.OutQuad, Easing.Default);
        Assert.Equal(7.5f, node.Position.X, 4);
        Assert.Equal(-3f, node.Position.Y, 4);
        Assert.Empty(calls);

        world.Step(5);
        Assert.Equal(new Vector3(10, -4, 2), node.Position);
        Assert.Equal([10], calls);

        // Going on past the end would show a second callback, or a finished tween that the service
        // still holds.
        world.Step(5);
        Assert.Equal([10], calls);
        Assert.Equal(0, world.World.GetOrAddSystem<Tweens>().Count);
    }

    /// <summary>
    /// The target is a world position, while the node stores a local one under its parent. With the
    /// parent at x 100 and scale 2, world 90 must become local (90 - 100) / 2 = -5.
    /// </summary>
    [Fact]
    public void MoveToTargetsTheWorldPositionOfANodeUnderAMovedScaledParent()
    {
        var parent = new SceneObject("board").Node;
        parent.Position = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("point").Node;
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(1, 1, 0);

        Tweens.MoveTo(child, new Vector3(90, 60, 0), 0.5f);
        world.Step(5);

        Assert.Equal(90f, child.Position.X, 4);
        Assert.Equal(60f, child.Position.Y, 4);
        Assert.Equal(-5f, child.LocalPosition.X, 4);
    }

    [Fact]
    public void MoveLocalAxisDrivesOneCoordinateAndLeavesTheOthersFree()
    {
        var node = new SceneObject("content").Node;
        node.LocalPosition = new Vector3(3, 0, 7);
        var tween = Tweens.MoveLocalAxis(node, Axis.Y, 200f, 0.4f).SetEase(Ease.Linear);

        world.Step(2);
        Assert.Equal(100f, node.LocalPosition.Y, 3);
        // Changing X halfway shows that the tween writes Y alone: one that wrote back a whole
        // vector kept from its start would put X at 3 again.
        node.LocalPosition = node.LocalPosition with { X = 42 };
        world.Step(2);

        Assert.Equal(new Vector3(42, 200, 7), node.LocalPosition);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Destroying the parent takes the child with it, so the child's tween must end although it was
    /// not killed directly. The 23 frames in all are well past the ten that each tween needs, so a
    /// late callback would have shown, and the other node proves that unrelated tweens still
    /// finish.
    /// </summary>
    [Fact]
    public void ATweenDiesWithItsNodeWithoutItsCallback()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Node.SetParent(parent.Node);
        var other = new SceneObject("other").Node;
        var fired = new List<string>();
        Tweens.MoveTo(child.Node, new Vector3(5, 0, 0), 1f).OnComplete(() => fired.Add("child"));
        Tweens.MoveTo(other, new Vector3(5, 0, 0), 1f).OnComplete(() => fired.Add("other"));

        world.Step(3);
        SceneObject.Destroy(parent);
        world.Step(20);

        Assert.Equal(["other"], fired);
        Assert.False(Tweens.IsTweening(child.Node));
        Assert.Empty(world.Errors);
        Assert.Equal(0, world.World.GetOrAddSystem<Tweens>().Count);
    }

    [Fact]
    public void KillStopsWhereTheNodeIsWithoutTheCallback()
    {
        var node = new SceneObject("mover").Node;
        var fired = false;
        Tweens.MoveTo(node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => fired = true);
        world.Step(4);

        // Kill returns how many tweens it ended, here one. Four of the ten linear frames have run,
        // so the node stays at x 4.
        Assert.Equal(1, Tweens.Kill(node));
        world.Step(10);

        Assert.Equal(4f, node.Position.X, 4);
        Assert.False(fired);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        var a = new SceneObject("a").Node;
        var b = new SceneObject("b").Node;
        var chained = false;
        // Both tweens end in the second frame, so the exception from a's callback must keep b
        // neither from arriving nor from starting its next tween.
        Tweens.MoveTo(a, Vector3.UnitX, 0.2f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.MoveTo(b, Vector3.UnitX, 0.2f).OnComplete(() => Tweens.MoveTo(b, Vector3.Zero, 0f).OnComplete(() => chained = true));

        world.Step(2);
        Assert.Single(world.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(Vector3.UnitX, b.Position);

        // A tween started by a completion callback moves from the next frame on; zero length ends at once.
        Assert.False(chained);
        world.Step();
        Assert.True(chained);
        Assert.Equal(Vector3.Zero, b.Position);
    }

    /// <summary>
    /// The tween lasts one frame and ends in the same step in which the probe runs. The probe reads
    /// 0 and the node then stands at 1, so the component's frame step came first.
    /// </summary>
    [Fact]
    public void TweensMoveAfterTheFrameStepsAndScheduledCallsOfTheSameFrame()
    {
        var probe = new SceneObject("probe").AddComponent<PositionProbe>();
        probe.Node.Position = Vector3.Zero;
        Tweens.MoveTo(probe.Node, new Vector3(1, 0, 0), 0.1f);

        world.Step();

        Assert.Equal(0f, probe.SeenInFrameStep);
        Assert.Equal(1f, probe.Node.Position.X);
    }

    /// <summary>
    /// The step that starts the tween must already count as one of its two frames, which puts the
    /// node at 1 of 2.
    /// </summary>
    [Fact]
    public void ATweenStartedByAFrameSystemThatStepsEarlierMovesInTheSameFrame()
    {
        var node = new SceneObject("mover").Node;
        var starter = world.World.GetOrAddSystem<StartsATween>();
        starter.Start = () => Tweens.MoveTo(node, new Vector3(2, 0, 0), 0.2f).SetEase(Ease.Linear);

        world.Step();
        Assert.Equal(1f, node.Position.X, 4);
        Assert.Empty(world.Errors);
        world.Step();
        Assert.Equal(2f, node.Position.X);
    }

    [Fact]
    public void AFrameSystemMadeDuringAnotherSystemsStepJoinsFromTheNextFrame()
    {
        var starter = world.World.GetOrAddSystem<StartsATween>();
        var steps = 0;
        // The new system has order 50, behind the starter's -10, so it would still get its turn in
        // the first frame if it joined the running pass at once. The count of 0 shows that it
        // waits.
        starter.Start = () => world.World.GetOrAddSystem<CountsSteps>().OnStep = () => steps++;

        world.Step();
        Assert.Equal(0, steps);
        world.Step();
        Assert.Equal(1, steps);
    }

    [Fact]
    public void TheFirstTweenAClickStartsMovesInTheClickFrameLikeEveryLaterOne()
    {
        // The click is handled in the UI event system's step; the tween service must already be stepping then.
        Assert.NotNull(world.World.GetSystem<Tweens>());
        var canvas = UITestScenes.Canvas();
        var button = UITestScenes.Button(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var node = new SceneObject("mover").Node;
        button.onClick.AddListener(() => Tweens.MoveTo(node, node.Position + Vector3.UnitX, 0.2f).SetEase(Ease.Linear));

        var moved = new List<float>();
        // The second click is the one to compare with, as it finds the service already used. In
        // both, the click frame covers 0.1 of the tween's 0.2 seconds, so the node moves 0.5. The
        // two steps afterwards let the tween finish before the next click.
        for (var click = 0; click < 2; click++)
        {
            var before = node.Position.X;
            world.ClickAt(360, 640);
            moved.Add(node.Position.X - before);
            world.Step(2);
        }

        Assert.Equal(2, moved.Count);
        Assert.All(moved, m => Assert.Equal(0.5f, m, 4));
    }

    /// <summary>
    /// The start must be exactly 0, while the end is compared to six decimals to allow for
    /// rounding. The loop samples each hundredth and accepts equal neighbours, so a curve fails
    /// only where it falls.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    public void EveryEaseStartsAtZeroEndsAtOneAndNeverGoesBack(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
        var last = 0f;
        for (var i = 1; i <= 100; i++)
        {
            var v = Easing.Evaluate(ease, i / 100f);
            Assert.True(v >= last, $"{ease} went back at {i}");
            last = v;
        }
    }

    /// <summary>
    /// Runs an action once, in the first step after it is set. Order -10 puts it ahead of the tween
    /// service, so a tween it starts can move in that same frame.
    /// </summary>
    private sealed class StartsATween : IFrameSystem
    {
        public Action? Start { get; set; }

        public int Order => -10;

        public void Step(float deltaTime)
        {
            // Start is cleared after the call, or each later step would start another tween on the
            // same node.
            Start?.Invoke();
            Start = null;
        }
    }

    /// <summary>
    /// Reports each step it gets. Its order places it behind StartsATween within a frame.
    /// </summary>
    private sealed class CountsSteps : IFrameSystem
    {
        public Action? OnStep { get; set; }

        public int Order => 50;

        public void Step(float deltaTime) => OnStep?.Invoke();
    }

    private sealed class PositionProbe : Component
    {
        /// <summary>
        /// NaN is not equal to 0, so a probe whose EveryFrame never ran cannot pass for one that
        /// saw the node at its start.
        /// </summary>
        public float SeenInFrameStep = float.NaN;

        protected override void EveryFrame() => SeenInFrameStep = Node.Position.X;
    }
}
