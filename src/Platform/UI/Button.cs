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
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeLeft;
    private bool shownOnce;

    /// <summary>The pointer went down on the button and has not gone up yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer is over the button and nothing covers it there.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;

    /// <summary>
    /// The tint drawn now: <see cref="CurrentTint"/>, or on its way there while a fade runs. A change made since
    /// this button's last frame step shows from its next one, so a change made late in a frame does not flash.
    /// </summary>
    public Color ShownTint
    {
        get
        {
            if (fadeDuration <= 0 || !shownOnce || (IsPressed && interactable))
            {
                return CurrentTint;
            }

            return fadeLeft > 0 ? Color.Lerp(fadeTo, fadeFrom, fadeLeft / fadeDuration) : fadeTo;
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

    void IPressHandler.OnPress(PointerEvent e) => IsPressed = IsInteractable;

    void IPressHandler.OnRelease(PointerEvent e) => IsPressed = false;

    void IClickHandler.OnClick(PointerEvent e) => Click();

    protected override void EveryFrame()
    {
        if (fadeDuration <= 0)
        {
            return;
        }

        var target = CurrentTint;
        if (!shownOnce)
        {
            (fadeFrom, fadeTo, shownOnce) = (target, target, true);
            return;
        }

        if (target != fadeTo)
        {
            // From where the eye sees it now, so a change in the middle of a fade does not jump.
            fadeFrom = fadeLeft > 0 ? Color.Lerp(fadeTo, fadeFrom, fadeLeft / fadeDuration) : fadeTo;
            fadeTo = target;
            fadeLeft = IsPressed ? 0 : fadeDuration;
            return;
        }

        fadeLeft = MathF.Max(0, fadeLeft - Time.DeltaTime);
    }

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
        shownOnce = false;
        fadeLeft = 0;
        IsPressed = false;
        IsHovered = false;
        if (tinted is not null && tinted.TintSource == this)
        {
            tinted.TintSource = null;
        }

        tinted = null;
    }
}
