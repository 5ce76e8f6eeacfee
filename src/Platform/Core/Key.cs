/*
 * Identifies keys in the input state's down and held sets.
 */
namespace Knotless.Platform;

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
