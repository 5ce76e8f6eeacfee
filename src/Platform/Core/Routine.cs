/*
 * Steps an enumerator-based routine across frames, keeping nested enumerators on a stack with the
 * innermost on top. RoutineScheduler calls Advance, which runs the body to its next wait and
 * records that wait in Kind and the properties beside it; ReadyToResume then tests the record on
 * later frames. A routine ends when the stack empties, a step throws or Stop is called, and Finish
 * disposes the enumerators still on the stack.
 */
using System.Collections;

namespace Knotless.Platform;

/// <summary>A running stepped routine.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Kind { get; private set; }

    internal double ResumeAt { get; private set; }

    internal int YieldFrame { get; private set; }

    internal AsyncOperation? AwaitedOperation { get; private set; }

    internal Routine? AwaitedRoutine { get; private set; }

    /// <summary>
    /// Only raises the flag; disposing the enumerators is left to Finish.
    /// </summary>
    public void Stop() => IsDone = true;

    /// <summary>
    /// The frame test stops a second resume within the yielding frame: a wait recorded in frame 10
    /// is first ready in frame 11. EndOfFrame gives false here because the scheduler checks that
    /// Kind itself.
    /// </summary>
    internal bool ReadyToResume(int frame, double now) =>
        !IsDone && frame > YieldFrame && Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => now >= ResumeAt - World.TimeEpsilon,
            WaitKind.Operation => AwaitedOperation!.IsDone,
            WaitKind.Routine => AwaitedRoutine!.IsDone,
            WaitKind.EndOfFrame => false,
            _ => true,
        };

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance(int frame, double now)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Stepped routine of {Owner.GetType().Name} on '{Owner.Name}'");
                Finish();
                return;
            }

            if (!moved)
            {
                (top as IDisposable)?.Dispose();
                stack.Pop();
                if (stack.Count == 0)
                {
                    Finish();
                    return;
                }

                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // The nested enumerator gets its first step in this same call, so nesting costs no
                // frame.
                stack.Push(nested);
                continue;
            }

            AwaitedOperation = null;
            AwaitedRoutine = null;
            YieldFrame = frame;
            switch (yielded)
            {
                case WaitSeconds ws:
                    Kind = WaitKind.Seconds;
                    ResumeAt = now + ws.Seconds;
                    break;
                case AsyncOperation op:
                    Kind = WaitKind.Operation;
                    AwaitedOperation = op;
                    break;
                case Routine r:
                    Kind = WaitKind.Routine;
                    AwaitedRoutine = r;
                    break;
                case var _ when ReferenceEquals(yielded, Wait.EndOfFrame):
                    Kind = WaitKind.EndOfFrame;
                    break;
                // Null and unrecognised values wait for the next frame.
                default:
                    Kind = WaitKind.NextFrame;
                    break;
            }

            return;
        }
    }

    internal void Finish()
    {
        IsDone = true;
        // Innermost first, so the finally blocks of nested iterators run before those of the
        // iterators that yielded them.
        while (stack.Count > 0)
        {
            (stack.Pop() as IDisposable)?.Dispose();
        }
    }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Operation,
    Routine,
    EndOfFrame,
}
