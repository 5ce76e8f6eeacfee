/*
 * Overwrites the polled pointer and touches on a click's press frame and the frame after; on other
 * frames the inner backend's input stands.
 */
using System.Numerics;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>Lays scripted clicks over another backend's input: a test drives the real window without a mouse.</summary>
public sealed class ScriptedClicksBackend(IBackend inner, IReadOnlyList<ScriptedClick> clicks) : ScriptedInputBackend(inner)
{
    /// <summary>
    /// Advances only on release, so a click one frame after another would lose its press: with
    /// frames 5 and 6, frame 6 only releases the first.
    /// </summary>
    private int next;

    protected override void Script(InputState input, int frame)
    {
        if (next >= clicks.Count)
        {
            return;
        }

        var click = clicks[next];
        // Scaled by the current window size: X 0.5 at width 720 gives 360.
        var at = new Vector2(click.X * ScreenWidth, click.Y * ScreenHeight);
        if (frame == click.Frame)
        {
            input.PointerPosition = at;
            input.PointerDown = true;
            input.PointerHeld = true;
            input.PointerUp = false;
            // Drops polled touches, leaving the scripted one alone.
            input.Touches.Clear();
            input.Touches.Add(new Touch(0, at, TouchPhase.Began));
        }
        else if (frame == click.Frame + 1)
        {
            input.PointerPosition = at;
            input.PointerDown = false;
            input.PointerHeld = false;
            input.PointerUp = true;
            input.Touches.Clear();
            input.Touches.Add(new Touch(0, at, TouchPhase.Ended));
            next++;
        }
    }
}
