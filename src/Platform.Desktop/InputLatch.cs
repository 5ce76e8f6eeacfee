namespace Knotless.Platform.Desktop;

/// <summary>
/// What the input polls between two frames reported, kept until the frame reads it. Each poll forgets the
/// previous poll's presses, releases, wheel turns and typed characters, and the window polls about every
/// millisecond while it waits for the next frame, so each poll's news is added here. A click held for a
/// millisecond or two is then a press and a release in one frame, in that order.
/// </summary>
public sealed class InputLatch
{
    // Far more button changes than hands make in one frame; only a stalled frame could gather more.
    private const int MaxButtonChanges = 32;

    private readonly Queue<bool> buttonChanges = new();
    private readonly HashSet<Key> keysDown = [];
    private readonly List<char> typed = [];
    private bool buttonDown;
    private float wheel;
    private bool quit;

    /// <summary>Whether a poll since the last frame saw the window asked to close.</summary>
    public bool QuitRequested => quit;

    /// <summary>One poll's primary button: whether it went down or up since the previous poll, and whether it is down now.</summary>
    public void RecordButton(bool wentDown, bool wentUp, bool isDown)
    {
        if (wentDown)
        {
            Add(true);
        }

        if (wentUp)
        {
            Add(false);
        }

        buttonDown = isDown;
    }

    public void RecordWheel(float delta) => wheel += delta;

    public void RecordKey(Key key) => keysDown.Add(key);

    public void RecordCharacter(int codepoint)
    {
        if (codepoint is > 0 and < 0x10000)
        {
            typed.Add((char)codepoint);
        }
        else if (codepoint is >= 0x10000 and <= 0x10FFFF)
        {
            codepoint -= 0x10000;
            typed.Add((char)(0xD800 + (codepoint >> 10)));
            typed.Add((char)(0xDC00 + (codepoint & 0x3FF)));
        }
    }

    public void RecordQuit() => quit = true;

    /// <summary>
    /// This frame's primary button: at most one press and one release, the press first when it came first. A
    /// release of a button held from an earlier frame ends the frame's share, so a new press waits for the next
    /// frame, as does anything after a whole click.
    /// </summary>
    public (bool Pressed, bool Held, bool Released) TakeButton()
    {
        var pressed = false;
        var released = false;
        if (buttonChanges.TryPeek(out var first) && !first)
        {
            buttonChanges.Dequeue();
            released = true;
        }
        else if (buttonChanges.TryDequeue(out _))
        {
            pressed = true;
            if (buttonChanges.TryPeek(out var next) && !next)
            {
                buttonChanges.Dequeue();
                released = true;
            }
        }

        // With changes still waiting, the button is down now exactly when the next change lifts it.
        var held = buttonChanges.TryPeek(out var waiting) ? !waiting : buttonDown;
        return (pressed, held, released);
    }

    /// <summary>Moves the keys pressed, the characters typed and the wheel turned since the last frame into <paramref name="input"/>.</summary>
    public void TakeRest(InputState input)
    {
        input.WheelDelta = wheel;
        wheel = 0;
        input.KeysDown.UnionWith(keysDown);
        keysDown.Clear();
        input.TypedText.AddRange(typed);
        typed.Clear();
    }

    private void Add(bool down)
    {
        if (buttonChanges.Count >= MaxButtonChanges)
        {
            buttonChanges.Dequeue();
        }

        buttonChanges.Enqueue(down);
    }
}
