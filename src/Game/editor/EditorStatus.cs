namespace Game;

/// <summary>
/// The line of the editor that tells the designer what the last action did. A message stays for
/// <see cref="shownSeconds"/> and then gives way to the hint.
/// </summary>
public sealed class EditorStatus : Component
{
    public TextLabel? label;

    /// <summary>Shown while no message is.</summary>
    public string hint = "";

    public float shownSeconds;
    public Color hintColor = Color.White;
    public Color doneColor = Color.Green;
    public Color refusedColor = new(1f, 0.8f, 0.3f);
    public Color failedColor = Color.Red;

    private double until = double.NegativeInfinity;

    public EditorStatus()
    {
        shownSeconds = 6f;
    }

    /// <summary>The message or hint on screen now.</summary>
    public string Text => label.IsAlive() ? label.text : "";

    public EditorStatusKind? Kind { get; private set; }

    public void Show(string message, EditorStatusKind kind)
    {
        Kind = kind;
        until = Time.SinceStartPrecise + shownSeconds;
        if (label.IsAlive())
        {
            label.text = message;
            label.color = kind switch
            {
                EditorStatusKind.Done => doneColor,
                EditorStatusKind.Refused => refusedColor,
                _ => failedColor,
            };
        }
    }

    protected override void BeforeFirstFrame()
    {
        if (Kind is null)
        {
            ShowHint();
        }
    }

    protected override void EveryFrame()
    {
        if (Kind is not null && Time.SinceStartPrecise >= until)
        {
            ShowHint();
        }
    }

    private void ShowHint()
    {
        Kind = null;
        if (label.IsAlive())
        {
            label.text = hint;
            label.color = hintColor;
        }
    }
}
