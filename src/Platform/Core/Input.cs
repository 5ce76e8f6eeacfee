using System.Numerics;

namespace Knotless.Platform;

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

    /// <summary>
    /// True while a frame system holds the keyboard (an open full-screen test ad, as it holds the pointer):
    /// the scene beneath reads no keys and no typed text until it lets go.
    /// </summary>
    public static bool KeyboardTaken => Engine.World?.KeyboardHeld == true;

    public static bool KeyWentDown(Key key) => !KeyboardTaken && State.KeysDown.Contains(key);

    public static bool KeyHeld(Key key) => !KeyboardTaken && State.KeysHeld.Contains(key);

    public static IReadOnlyList<char> TypedText => KeyboardTaken ? [] : State.TypedText;
}
