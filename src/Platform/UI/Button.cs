namespace Knotless.Platform;

/// <summary>
/// A pressable element. A press and release on it (without a drag between) raises <see cref="onClick"/>:
/// the listeners authored in the scene, then those added in code. It does nothing while not
/// <see cref="interactable"/> or while the component is disabled. Its graphic (the one on the same object
/// unless <see cref="targetGraphic"/> says otherwise) is tinted by its state; with a <see cref="fadeDuration"/>
/// the tint glides between states, except into the pressed look, which shows at once.
/// </summary>
public sealed class Button : Component, IPressHandler, IClickHandler
{
    public bool interactable = true;

    public Graphic? targetGraphic;

    public Color normalColor = Color.White;

    /// <summary>While the pointer rests over the button.</summary>
    public Color highlightedColor = new(0.94f, 0.94f, 0.94f);

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a change of tint takes; 0 switches at once.</summary>
    public float fadeDuration;

    public EditorEvent onClick = new();

    private Graphic? tinted;
    private bool hovered;

    // The fade is followed where the state changes and where the tint is read, not in a frame step: a button
    // costs the frame nothing while it rests.
    private bool fadeKnown;
    private Color fadeFrom;
    private Color fadeTo;
    private double fadeStart = double.NegativeInfinity;

    /// <summary>The pointer went down on the button and has not gone up yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer is over the button and nothing covers it there.</summary>
    public bool IsHovered
    {
        get => hovered;
        internal set
        {
            FollowFade();
            hovered = value;
            FollowFade();
        }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;

    /// <summary>The tint drawn now: <see cref="CurrentTint"/>, or on its way there while a fade runs.</summary>
    public Color ShownTint
    {
        get
        {
            if (fadeDuration <= 0)
            {
                return CurrentTint;
            }

            FollowFade();
            return FadeAt(Time.SinceStartPrecise);
        }
    }

    /// <summary>Clicks the button from code, as a player would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            onClick.Invoke();
        }
    }

    void IPressHandler.OnPress(PointerEvent e)
    {
        FollowFade();
        IsPressed = IsInteractable;
        FollowFade();
    }

    void IPressHandler.OnRelease(PointerEvent e)
    {
        FollowFade();
        IsPressed = false;
        FollowFade();
    }

    void IClickHandler.OnClick(PointerEvent e) => Click();

    protected override void WhenEnabled()
    {
        tinted = targetGraphic.IsAlive() ? targetGraphic : Owner.GetComponent<Graphic>();
        if (tinted is not null)
        {
            tinted.TintSource = this;
        }
    }

    protected override void WhenDisabled()
    {
        fadeKnown = false;
        IsPressed = false;
        hovered = false;
        if (tinted is not null && tinted.TintSource == this)
        {
            tinted.TintSource = null;
        }

        tinted = null;
    }

    /// <summary>Starts a fade when the state's tint has changed since the last look; a press shows at once.</summary>
    private void FollowFade()
    {
        if (fadeDuration <= 0)
        {
            return;
        }

        var target = CurrentTint;
        var now = Time.SinceStartPrecise;
        if (!fadeKnown)
        {
            (fadeFrom, fadeTo, fadeStart, fadeKnown) = (target, target, double.NegativeInfinity, true);
            return;
        }

        if (target == fadeTo)
        {
            return;
        }

        // From what the eye sees now, so a change in the middle of a fade does not jump.
        fadeFrom = FadeAt(now);
        fadeTo = target;
        fadeStart = IsPressed && interactable ? double.NegativeInfinity : now;
    }

    private Color FadeAt(double now)
    {
        var t = (now - fadeStart) / fadeDuration;
        return t >= 1 ? fadeTo : Color.Lerp(fadeFrom, fadeTo, (float)t);
    }
}
