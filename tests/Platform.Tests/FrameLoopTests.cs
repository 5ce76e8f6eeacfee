using System.Collections;

namespace Knotless.Platform.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestWorld world = new(frameTime: 0.1f);

    public FrameLoopTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    private sealed class Op : AsyncOperation
    {
        public void Finish() => CompleteInternal(1f);
    }

    [Fact]
    public void SteppedRoutineResumesOnTheFramesItsWaitsSay()
    {
        var journal = new List<string>();
        var op = new Op();
        var host = new SceneObject("host").AddComponent<Recorder>();
        world.Step();

        IEnumerator Body()
        {
            journal.Add($"begin@{Time.FrameCount}");
            yield return null;
            journal.Add($"after-frame@{Time.FrameCount}");
            yield return Wait.Seconds(0.3f);
            journal.Add($"after-seconds@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            journal.Add($"end-of-frame@{Time.FrameCount}");
            yield return op;
            journal.Add($"after-op@{Time.FrameCount}");
        }

        var routine = host.StartRoutine(Body());
        Assert.Equal(["begin@1"], journal);
        world.Step(4);
        Assert.Equal(["begin@1", "after-frame@2", "after-seconds@5", "end-of-frame@5"], journal);
        world.Step(2);
        op.Finish();
        world.Step();
        Assert.Equal("after-op@8", journal[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutineStopsWithItsComponent()
    {
        var count = 0;
        var host = new SceneObject("host").AddComponent<Recorder>();

        IEnumerator Forever()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        host.StartRoutine(Forever());
        world.Step(2);
        host.Owner.SetActive(false);
        world.Step(2);
        Assert.Equal(3, count);
    }

    [Fact]
    public void ScheduledCallRunsOnTheFirstFrameItsDelayHasPassedAndIsLostWithItsObject()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.label = "a";
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.label = "b";
        world.Step();
        Recorder.Journal.Clear();

        a.CallLater(nameof(Recorder.Ping), 0.2f);
        b.CallLater(nameof(Recorder.Ping), 0.2f);
        Assert.True(a.IsCallPending("Ping"));
        SceneObject.Destroy(b.Owner);
        world.Step(3);

        Assert.Contains("a:ping@3", Recorder.Journal);
        Assert.DoesNotContain(Recorder.Journal, l => l.StartsWith("b:ping", StringComparison.Ordinal));
        Assert.False(a.IsCallPending());
    }

    [Fact]
    public void ScheduledCallOfAnUnknownMethodIsLogged()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.CallLater("Missing", 0);
        Assert.Contains(world.Errors, e => e.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void TimeAdvancesByTheFrameTime()
    {
        world.Step(5);
        Assert.Equal(5, Time.FrameCount);
        Assert.Equal(0.1f, Time.DeltaTime);
        Assert.Equal(0.5, Time.SinceStartPrecise, 6);
    }

    [Fact]
    public void AnErrorInAFrameStepIsLoggedAndOtherComponentsStillRun()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Recorder>();
        world.Step();
        Assert.Contains(world.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Contains("r:frame@1", Recorder.Journal);
    }

    private sealed class Thrower : Component
    {
        protected override void EveryFrame() => throw new InvalidOperationException("boom");
    }
}
