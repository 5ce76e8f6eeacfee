using System.Numerics;

namespace Knotless.Platform;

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
