/*
 * Ties the game's own key names to Raylib's key codes in one static table, so a key absent from it
 * has no pairing here.
 */
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>The keys the game reads, and which of them repeat while held (editing and moving a caret).</summary>
internal static class KeyboardMap
{
    /// <summary>
    /// Key is not unique: Enter has two rows, one for the main key and one for the keypad, so a
    /// search by Key must not stop at the first match.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib, bool Repeats)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape, false),
        (Key.Enter, KeyboardKey.Enter, false),
        (Key.Enter, KeyboardKey.KpEnter, false),
        (Key.Backspace, KeyboardKey.Backspace, true),
        (Key.Delete, KeyboardKey.Delete, true),
        (Key.Left, KeyboardKey.Left, true),
        (Key.Right, KeyboardKey.Right, true),
        (Key.Up, KeyboardKey.Up, true),
        (Key.Down, KeyboardKey.Down, true),
        (Key.Home, KeyboardKey.Home, false),
        (Key.End, KeyboardKey.End, false),
        (Key.Tab, KeyboardKey.Tab, false),
        (Key.Space, KeyboardKey.Space, false),
        (Key.H, KeyboardKey.H, false),
        (Key.R, KeyboardKey.R, false),
        (Key.Z, KeyboardKey.Z, true),
    ];
}
