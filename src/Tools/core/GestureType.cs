/*
 * Lists the directions JudgeGesture chooses between, passed to the swipe events.
 */
namespace TOOLS;

public enum GestureType
{
    swipe_left = 0,
    swipe_right = 1,
    swipe_up = 2,
    swipe_down = 3,
}
