using System.Numerics;

namespace Knotless.Platform.Desktop;

/// <summary>Turns the mouse's button states into the pointer and into one touch with phases.</summary>
public sealed class PointerTracker
{
    public const int MouseFingerId = 0;

    private bool touching;
    private bool endPending;
    private Vector2 lastPosition;

    /// <summary><paramref name="position"/> is in screen pixels, y up.</summary>
    public void Fill(InputState input, Vector2 position, bool pressed, bool held, bool released)
    {
        input.PointerPosition = position;
        input.PointerDown = pressed;
        input.PointerHeld = held;
        input.PointerUp = released;

        TouchPhase? phase = null;
        if (endPending)
        {
            // Pressed and released between two frames: the touch began last frame and ends now.
            endPending = false;
            touching = false;
            phase = TouchPhase.Ended;
        }
        else if (pressed)
        {
            touching = true;
            endPending = !held;
            phase = TouchPhase.Began;
        }
        else if (touching && (released || !held))
        {
            touching = false;
            phase = TouchPhase.Ended;
        }
        else if (touching)
        {
            phase = position == lastPosition ? TouchPhase.Stationary : TouchPhase.Moved;
        }

        if (phase is { } p)
        {
            input.Touches.Add(new Touch(MouseFingerId, position, p));
        }

        lastPosition = position;
    }
}
