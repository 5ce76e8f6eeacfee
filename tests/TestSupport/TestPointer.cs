using System.Numerics;

namespace Knotless.Platform.Testing;

/// <summary>Scripted pointer, wheel and keyboard input for headless tests; each call is one upcoming frame.</summary>
public static class TestPointer
{
    /// <summary>The primary button goes down at (x, y) in the next frame.</summary>
    public static void PressAt(this TestWorld w, float x, float y) =>
        w.Backend.Script(input =>
        {
            input.PointerPosition = new Vector2(x, y);
            input.PointerDown = true;
            input.PointerHeld = true;
        });

    /// <summary>The held pointer is at (x, y) in the next frame.</summary>
    public static void MoveTo(this TestWorld w, float x, float y) =>
        w.Backend.Script(input => input.PointerPosition = new Vector2(x, y));

    /// <summary>The primary button goes up at (x, y) in the next frame.</summary>
    public static void ReleaseAt(this TestWorld w, float x, float y) =>
        w.Backend.Script(input =>
        {
            input.PointerPosition = new Vector2(x, y);
            input.PointerHeld = false;
            input.PointerUp = true;
        });

    /// <summary>The primary button goes down and up again at (x, y) within the next frame, as a quick tap does; steps it.</summary>
    public static void TapAt(this TestWorld w, float x, float y)
    {
        w.Backend.Script(input =>
        {
            input.PointerPosition = new Vector2(x, y);
            input.PointerDown = true;
            input.PointerHeld = false;
            input.PointerUp = true;
        });
        w.Step();
    }

    /// <summary>Press and release at one point over two frames, stepping both.</summary>
    public static void ClickAt(this TestWorld w, float x, float y)
    {
        w.PressAt(x, y);
        w.ReleaseAt(x, y);
        w.Step(2);
    }

    /// <summary>Press at one point, move in <paramref name="steps"/> frames to another and release there, stepping every frame.</summary>
    public static void DragFromTo(this TestWorld w, Vector2 from, Vector2 to, int steps = 4)
    {
        w.PressAt(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            w.MoveTo(p.X, p.Y);
        }

        w.ReleaseAt(to.X, to.Y);
        w.Step(steps + 2);
    }

    /// <summary>The wheel turns by <paramref name="notches"/> (positive: away from the user) with the pointer at (x, y), stepping one frame.</summary>
    public static void WheelAt(this TestWorld w, float x, float y, float notches)
    {
        w.Backend.Script(input =>
        {
            input.PointerPosition = new Vector2(x, y);
            input.WheelDelta = notches;
        });
        w.Step();
    }

    /// <summary>Types the text in one frame and steps it.</summary>
    public static void Type(this TestWorld w, string text)
    {
        w.Backend.Script(input => input.TypedText.AddRange(text));
        w.Step();
    }

    /// <summary>Presses a key for one frame and steps it.</summary>
    public static void PressKey(this TestWorld w, Key key)
    {
        w.Backend.Script(input =>
        {
            input.KeysDown.Add(key);
            input.KeysHeld.Add(key);
        });
        w.Backend.Script(input => input.KeysHeld.Remove(key));
        w.Step(2);
    }
}
