namespace Knotless.Platform;

public enum InputContentType
{
    Standard,

    /// <summary>Digits and a leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point and a leading minus sign.</summary>
    DecimalNumber,
}

/// <summary>
/// An editable line of text. A press focuses it; typed characters go in at the caret; Backspace, Delete,
/// the arrows, Home and End edit and move the caret. Enter, a press elsewhere, or disabling ends the edit
/// and raises <see cref="onEndEdit"/>; Escape first restores the text it had when focused. The text is shown
/// by <see cref="textLabel"/>, with a blinking caret while focused; <see cref="placeholder"/> shows while
/// the text is empty and the field not focused.
/// </summary>
public sealed class InputField : Component, IPressHandler
{
    public TextLabel? textLabel;
    public Graphic? placeholder;
    public bool interactable = true;
    public InputContentType contentType;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Seconds of one caret blink (on then off).</summary>
    public float caretBlinkPeriod = 1f;

    public EditorEvent<string> onValueChanged = new();
    public EditorEvent<string> onEndEdit = new();

    [EditorField]
    private string text = "";

    private string textAtFocus = "";
    private int caret;
    private double blinkStart;
    private bool shownCaret;
    private string? shown;
    private string? shownText;
    private int shownCaretAt;

    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            caret = Math.Min(caret, v.Length);
            if (v == text)
            {
                return;
            }

            text = v;
            caret = Math.Min(caret, v.Length);
            RestartBlink();
            Show();
            onValueChanged.Invoke(text);
        }
    }

    public bool IsFocused => UIEventSystem.Current?.FocusedField == this;

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            RestartBlink();
            Show();
        }
    }

    /// <summary>Takes the keyboard, the caret at the end of the text.</summary>
    public void Focus()
    {
        if (!interactable || !IsActiveAndEnabled || UIEventSystem.Current is not { } system)
        {
            return;
        }

        if (system.FocusedField == this)
        {
            return;
        }

        system.Focus(this);
        textAtFocus = text;
        caret = text.Length;
        RestartBlink();
        Show();
    }

    /// <summary>Gives up the keyboard and raises <see cref="onEndEdit"/> with the text; nothing when not focused.</summary>
    public void EndEdit()
    {
        var system = UIEventSystem.Current;
        if (system?.FocusedField != this)
        {
            return;
        }

        system.Unfocus(this);
        Show();
        onEndEdit.Invoke(text);
    }

    void IPressHandler.OnPress(PointerEvent e) => Focus();

    void IPressHandler.OnRelease(PointerEvent e)
    {
    }

    internal void EditStep(InputState input)
    {
        var typed = input.TypedText;
        for (var i = 0; i < typed.Count; i++)
        {
            Insert(typed[i]);
        }

        var keys = input.KeysDown;
        if (keys.Count > 0)
        {
            if (keys.Contains(Key.Backspace) && caret > 0)
            {
                caret--;
                Edit(text.Remove(caret, 1));
            }

            if (keys.Contains(Key.Delete) && caret < text.Length)
            {
                Edit(text.Remove(caret, 1));
            }

            if (keys.Contains(Key.Left))
            {
                CaretPosition = caret - 1;
            }

            if (keys.Contains(Key.Right))
            {
                CaretPosition = caret + 1;
            }

            if (keys.Contains(Key.Home) || keys.Contains(Key.Up))
            {
                CaretPosition = 0;
            }

            if (keys.Contains(Key.End) || keys.Contains(Key.Down))
            {
                CaretPosition = text.Length;
            }

            if (keys.Contains(Key.Escape))
            {
                Text = textAtFocus;
                EndEdit();
                return;
            }

            if (keys.Contains(Key.Enter))
            {
                EndEdit();
                return;
            }
        }

        Show();
    }

    protected override void WhenEnabled() => Show();

    protected override void WhenDisabled() => EndEdit();

    private void Insert(char c)
    {
        if (char.IsControl(c) || !Accepts(c) || (characterLimit > 0 && text.Length >= characterLimit))
        {
            return;
        }

        var next = text.Insert(caret, c.ToString());
        caret++;
        Edit(next);
    }

    private bool Accepts(char c) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-')),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-')) ||
                                          (c == '.' && !text.Contains('.')),
        _ => true,
    };

    private void Edit(string next)
    {
        text = next;
        caret = Math.Clamp(caret, 0, text.Length);
        RestartBlink();
        Show();
        onValueChanged.Invoke(text);
    }

    private string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;

    private void RestartBlink() => blinkStart = Time.SinceStartPrecise;

    /// <summary>Puts the text (and the caret while focused) on the label; builds a new string only when it changes.</summary>
    private void Show()
    {
        var focused = IsFocused;
        var period = caretBlinkPeriod > 0 ? caretBlinkPeriod : 1f;
        var withCaret = focused && (Time.SinceStartPrecise - blinkStart) % period < period * 0.5;
        if (placeholder is not null)
        {
            placeholder.Enabled = text.Length == 0 && !focused;
        }

        if (textLabel is null)
        {
            return;
        }

        if (shown is not null && withCaret == shownCaret && ReferenceEquals(textLabel.text, shown) && shownText == text && shownCaretAt == caret)
        {
            return;
        }

        shown = withCaret ? text.Insert(caret, "|") : text;
        shownCaret = withCaret;
        shownText = text;
        shownCaretAt = caret;
        textLabel.text = shown;
    }
}
