using System.Numerics;

namespace Knotless.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions are in screen pixels with y growing upward.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    Space,
    H,
    R,
    Z,
}

/// <summary>What the input devices reported for the current frame; filled by the backend.</summary>
public sealed class InputState
{
    public List<Touch> Touches { get; } = new(10);

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerUp { get; set; }

    public float WheelDelta { get; set; }

    public HashSet<Key> KeysDown { get; } = [];

    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>Characters typed this frame.</summary>
    public List<char> TypedText { get; } = new(16);

    public void ClearFrame()
    {
        Touches.Clear();
        PointerDown = false;
        PointerUp = false;
        WheelDelta = 0;
        KeysDown.Clear();
        TypedText.Clear();
    }
}

/// <summary>Read-only view of this frame's input for components.</summary>
public static class Input
{
    private static readonly InputState Empty = new();

    private static InputState State => Engine.World?.Input ?? Empty;

    /// <summary>When off, only the first finger is reported.</summary>
    public static bool MultiTouchEnabled
    {
        get => Engine.World?.MultiTouchEnabled ?? true;
        set => Engine.RequireWorld().MultiTouchEnabled = value;
    }

    public static int TouchCount => MultiTouchEnabled ? State.Touches.Count : Math.Min(1, State.Touches.Count);

    public static Touch GetTouch(int index) => State.Touches[index];

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool PointerWentDown => State.PointerDown;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerWentUp => State.PointerUp;

    public static float WheelDelta => State.WheelDelta;

    public static bool KeyWentDown(Key key) => State.KeysDown.Contains(key);

    public static bool KeyHeld(Key key) => State.KeysHeld.Contains(key);

    public static IReadOnlyList<char> TypedText => State.TypedText;
}
