/*
 * Pins down what happens within a frame and in which order: component steps, routines, scheduled
 * calls, frame systems, end-of-frame routines and finally destruction. The world runs at a fixed
 * 0.1 seconds per frame and moves only when a test calls Step, so frame numbers can be worked out
 * exactly. Components report to journals, either a test's own list or the static Recorder.Journal,
 * whose entries read label:event@frame. PhaseProbe and ProbeSystem also offer hooks that let a
 * test act in the middle of a phase.
 */
using System.Collections;

namespace Knotless.Platform.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestWorld world = new(frameTime: 0.1f);

    /// <summary>
    /// The journal is static and outlives each test, so entries from an earlier one would spoil the
    /// exact comparisons.
    /// </summary>
    public FrameLoopTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Opens up the operation's completion, so the test decides on which frame the waiting routine
    /// may go on.
    /// </summary>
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
        // The body runs to its first yield inside StartRoutine, still on frame 1, without waiting
        // for a step.
        Assert.Equal(["begin@1"], journal);
        world.Step(4);
        // The 0.3 second wait starts on frame 2, at 0.2 seconds, and is over at 0.5, which is
        // frame 5. The end-of-frame wait then finishes within that same frame.
        Assert.Equal(["begin@1", "after-frame@2", "after-seconds@5", "end-of-frame@5"], journal);
        world.Step(2);
        op.Finish();
        world.Step();
        // Frames 6 and 7 pass while the operation is open. It finishes between steps, so the
        // routine goes on in frame 8.
        Assert.Equal("after-op@8", journal[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutineStopsWithItsComponent()
    {
        var count = 0;
        var host = new SceneObject("host").AddComponent<Recorder>();
        host.StartRoutine(CountEveryFrame(() => count++));
        world.Step(2);
        host.Owner.SetActive(false);
        world.Step(2);
        // One tick comes from StartRoutine and one from each of the two steps. After the object is
        // switched off there are none.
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
        // The object is destroyed while its call is pending, so the call is dropped with it.
        SceneObject.Destroy(b.Owner);
        world.Step(3);

        // The call is made on frame 1, at 0.1 seconds. With the delay of 0.2 it is due at 0.3,
        // which is frame 3.
        Assert.Contains("a:ping@3", Recorder.Journal);
        Assert.DoesNotContain(Recorder.Journal, l => l.StartsWith("b:ping", StringComparison.Ordinal));
        Assert.False(a.IsCallPending());
    }

    [Fact]
    public void ScheduledCallOfAnUnknownMethodIsLogged()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.CallLater("Missing", 0);
        // The name is checked when the call is scheduled: the error is there without a step, and
        // nothing is thrown.
        Assert.Contains(world.Errors, e => e.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void TimeAdvancesByTheFrameTime()
    {
        world.Step(5);
        Assert.Equal(5, Time.FrameCount);
        Assert.Equal(0.1f, Time.DeltaTime);
        // Compared to six decimals because 0.1f is not exactly 0.1, and the small error adds up
        // over the frames.
        Assert.Equal(0.5, Time.SinceStartPrecise, 6);
    }

    [Fact]
    public void AnErrorInAFrameStepIsLoggedAndOtherComponentsStillRun()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Recorder>();
        world.Step();
        Assert.Contains(world.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        // A Recorder without a label of its own writes "r".
        Assert.Contains("r:frame@1", Recorder.Journal);
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        var journal = new List<string>();
        var host = new SceneObject("host").AddComponent<PhaseProbe>();
        host.Journal = journal;
        world.World.GetOrAddSystem<ProbeSystem>().Journal = journal;
        world.Step();
        // Drops what the first frame wrote, so the journal holds just the one frame under test.
        journal.Clear();

        IEnumerator Routine()
        {
            yield return null;
            journal.Add("routine");
            yield return Wait.EndOfFrame;
            journal.Add("end-of-frame routine");
        }

        host.StartRoutine(Routine());
        host.CallLater(nameof(PhaseProbe.Scheduled), 0);
        // Destruction is requested before the step, yet the object still goes through every phase
        // of that frame and is only disabled and destroyed at its end.
        SceneObject.Destroy(host.Owner);
        world.Step();
        Assert.Equal(["frame", "routine", "scheduled", "system", "end-of-frame routine", "disabled", "destroyed"], journal);
    }

    public enum Phase
    {
        FrameStep,
        Routine,
        ScheduledCall,
        FrameSystem,
    }

    [Theory]
    [InlineData(Phase.FrameStep)]
    [InlineData(Phase.Routine)]
    [InlineData(Phase.ScheduledCall)]
    [InlineData(Phase.FrameSystem)]
    public void AComponentAddedInAnyPhaseStartsBeforeTheFrameIsDrawnAndStepsFromTheNext(Phase phase)
    {
        var host = new SceneObject("host").AddComponent<PhaseProbe>();
        var system = world.World.GetOrAddSystem<ProbeSystem>();
        world.Step();
        // AddComponent creates and enables the component before it returns, so those two entries
        // still carry the default "r". The label is set only afterwards, in time for the start
        // entry.
        Action add = () => host.Owner.AddComponent<Recorder>().label = "added";
        switch (phase)
        {
            case Phase.FrameStep:
                host.OnFrame = add;
                break;
            case Phase.Routine:
                host.StartRoutine(AddNextFrame(add));
                break;
            case Phase.ScheduledCall:
                host.OnScheduled = add;
                // A delay shorter than the 0.1 second frame makes the call due in the very next
                // step.
                host.CallLater(nameof(PhaseProbe.Scheduled), 0.05f);
                break;
            default:
                system.OnStep = add;
                break;
        }

        world.Step();
        // These two hooks would fire again in the next frame and add a second Recorder. The
        // routine and the scheduled call run only once by themselves.
        host.OnFrame = null;
        system.OnStep = null;
        Assert.Equal(["r:created@2", "r:enabled@2", "added:start@2"], Recorder.Journal);
        world.Step();
        Assert.Equal(["r:created@2", "r:enabled@2", "added:start@2", "added:frame@3"], Recorder.Journal);

        static IEnumerator AddNextFrame(Action add)
        {
            // Without this wait, the component would be added inside StartRoutine, before the
            // step, and not in the routine phase.
            yield return null;
            add();
        }
    }

    [Fact]
    public void RoutinesOfADestroyedObjectStop()
    {
        var count = 0;
        var host = new SceneObject("host").AddComponent<Recorder>();
        host.StartRoutine(CountEveryFrame(() => count++));
        SceneObject.Destroy(host.Owner);
        world.Step(3);
        // One tick comes from the start and one from the frame in which the object dies. Destroy,
        // unlike SetActive(false), lets that last frame run.
        Assert.Equal(2, count);
    }

    [Fact]
    public void NothingOnADyingObjectCanBeEnabledAgain()
    {
        var obj = new SceneObject("dying");
        var sibling = obj.AddComponent<Recorder>();
        sibling.label = "sibling";
        var reviver = obj.AddComponent<PhaseProbe>();
        // The toggle turns the sibling on again if it is already off, which is what a dying object
        // must not allow.
        reviver.OnDisabled = () => sibling.Enabled = !sibling.Enabled;
        world.Step();
        SceneObject.Destroy(obj);
        world.Step();
        // Clears the entries of the object's life and death, so whatever appears after this would
        // come from a revived component.
        Recorder.Journal.Clear();
        world.Step(2);
        Assert.Empty(Recorder.Journal);
    }

    /// <summary>
    /// Writes each phase to the journal and then runs the hook set for it, if there is one. An
    /// unset journal or hook is skipped, so a test sets only what it needs.
    /// </summary>
    public sealed class PhaseProbe : Component
    {
        public List<string>? Journal;
        public Action? OnFrame;
        public Action? OnScheduled;
        public Action? OnDisabled;

        /// <summary>
        /// CallLater finds this method by its name, which the tests pass with nameof so that a
        /// rename carries through.
        /// </summary>
        public void Scheduled()
        {
            Journal?.Add("scheduled");
            OnScheduled?.Invoke();
        }

        protected override void EveryFrame()
        {
            Journal?.Add("frame");
            OnFrame?.Invoke();
        }

        protected override void WhenDisabled()
        {
            Journal?.Add("disabled");
            OnDisabled?.Invoke();
        }

        protected override void WhenDestroyed() => Journal?.Add("destroyed");
    }

    public sealed class ProbeSystem : IFrameSystem
    {
        public List<string>? Journal;
        public Action? OnStep;

        public int Order => 100;

        public void Step(float deltaTime)
        {
            Journal?.Add("system");
            OnStep?.Invoke();
        }
    }

    /// <summary>
    /// Ticks before its first wait, so StartRoutine alone already counts one. The loop has no end
    /// of its own, so the count stops only when the host's routines are stopped.
    /// </summary>
    private static IEnumerator CountEveryFrame(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Thrower : Component
    {
        protected override void EveryFrame() => throw new InvalidOperationException("boom");
    }
}
