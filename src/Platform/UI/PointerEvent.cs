using System.Numerics;

namespace Knotless.Platform;

/// <summary>What the UI event system tells a handler about the pointer. One object is reused for every event.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer when it went down.</summary>
    public Graphic? PressTarget { get; internal set; }

    /// <summary>Wheel notches this frame; positive is away from the user (scroll up).</summary>
    public float WheelDelta { get; internal set; }
}
