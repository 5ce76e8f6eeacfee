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

/// <summary>Told when the pointer goes down on the element (or on a child that does not handle it) and when it goes up again.</summary>
public interface IPressHandler
{
    void OnPress(PointerEvent e);

    void OnRelease(PointerEvent e);
}

/// <summary>Told when the pointer goes down and up on the element without dragging in between.</summary>
public interface IClickHandler
{
    void OnClick(PointerEvent e);
}

/// <summary>Told when the pointer is moved while held after pressing on the element; a drag cancels the click.</summary>
public interface IDragHandler
{
    void OnDragStart(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnDragEnd(PointerEvent e);
}

/// <summary>Told when the wheel turns while the pointer is over the element.</summary>
public interface IWheelHandler
{
    void OnWheel(PointerEvent e);
}
