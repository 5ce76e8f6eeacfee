using Knotless.Platform;

namespace Knotless.App;

/// <summary>Lays scripted key presses over another backend's input, so a test plays with the keyboard alone.</summary>
public sealed class ScriptedKeysBackend(IBackend inner, IReadOnlyList<ScriptedKey> keys) : ScriptedInputBackend(inner)
{
    private int next;

    protected override void Script(InputState input, int frame)
    {
        if (next < keys.Count && frame == keys[next].Frame)
        {
            input.KeysDown.Add(keys[next].Key);
            input.KeysHeld.Add(keys[next].Key);
            next++;
        }
    }
}
