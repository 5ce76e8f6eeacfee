/*
 * Turns one finger's touch into at most one swipe event: EveryFrame stores the position where the
 * touch begins and, when it ends, compares the two points and raises the event for that direction.
 * The static gesturesTags table is shared, so SetGestureValid switches all detectors with the same
 * tag together. A tag enters the table, switched on, when a detector carrying it is created; until
 * then SetGestureValid ignores it.
 */
using System.Numerics;

namespace TOOLS;

/// <summary>Reports single-finger swipes left, right, up and down; groups of detectors can be switched off by tag.</summary>
public class SimpleFingerGestures : Component
{
    internal static readonly Dictionary<string, bool> gesturesTags = new(StringComparer.Ordinal);

    public int checkDistance = 1;
    public string gesturesTag = "";
    public GestureEvent? onSwipeLeftEvent = new();
    public GestureEvent? onSwipeRightEvent = new();
    public GestureEvent? onSwipeUpEvent = new();
    public GestureEvent? onSwipeDownEvent = new();

    internal Vector2 screenPos;

    public static void SetGestureValid(string stag, bool valid)
    {
        if (!string.IsNullOrEmpty(stag) && gesturesTags.ContainsKey(stag))
        {
            gesturesTags[stag] = valid;
        }
    }

    private static void AddGestureValid(string stag)
    {
        if (!string.IsNullOrEmpty(stag))
        {
            // TryAdd keeps an existing value, so a new detector does not switch a disabled tag
            // back on.
            gesturesTags.TryAdd(stag, true);
        }
    }

    protected override void WhenCreated() => AddGestureValid(gesturesTag);

    protected override void EveryFrame()
    {
        // A tag without an entry, such as an empty one, counts as on.
        if (gesturesTag is not null && gesturesTags.TryGetValue(gesturesTag, out var valid) && !valid)
        {
            return;
        }

        if (Input.TouchCount != 1)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                DoTouchStart(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                DoTouchMoved(touch.Position);
                break;
            case TouchPhase.Canceled:
                DoTouchCancel();
                break;
            case TouchPhase.Ended:
                DoTouchEnd(touch.Position);
                break;
        }
    }

    private void DoTouchStart(Vector2 pos) => screenPos = pos;

    private void DoTouchMoved(Vector2 pos)
    {
    }

    private void DoTouchCancel()
    {
    }

    private void DoTouchEnd(Vector2 pos)
    {
        // The straight distance counts, not one axis: (0, 0) to (3, 4) measures 5 and passes a
        // checkDistance of 5.
        if ((screenPos - pos).Length() < checkDistance)
        {
            return;
        }

        var gesture = JudgeGesture(screenPos, pos);
        var e = gesture switch
        {
            GestureType.swipe_left => onSwipeLeftEvent,
            GestureType.swipe_right => onSwipeRightEvent,
            GestureType.swipe_up => onSwipeUpEvent,
            _ => onSwipeDownEvent,
        };
        e?.Invoke(gesture);
    }

    private static GestureType JudgeGesture(Vector2 start, Vector2 end)
    {
        var dx = MathF.Abs(start.X - end.X);
        var dy = MathF.Abs(start.Y - end.Y);
        // The longer axis decides and a tie counts as vertical. From (10, 10) to (4, 12), dx is 6
        // and dy is 2, and the smaller end X gives swipe_left.
        if (dx > dy)
        {
            return start.X > end.X ? GestureType.swipe_left : GestureType.swipe_right;
        }

        return start.Y > end.Y ? GestureType.swipe_down : GestureType.swipe_up;
    }
}
