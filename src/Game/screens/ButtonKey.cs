namespace Game;

/// <summary>
/// A keyboard shortcut for a button: any of <see cref="keys"/> presses it as a click would. It answers only
/// while its screen is the one in front: a scene's keys wait while a pop-up form is open, a form's keys
/// work only while that form is the top one. A hidden or disabled button ignores its keys as it does clicks.
/// </summary>
public class ButtonKey : Component
{
    public Button? button;
    public Key[] keys = [];

    /// <summary>For buttons that leave the screen: a second press while the first is under way would count twice.</summary>
    public bool once;

    private BaseUIForm? form;
    private bool pressed;

    protected override void BeforeFirstFrame()
    {
        button ??= GetComponent<Button>();
        for (var n = Node.Parent; n is not null && form is null; n = n.Parent)
        {
            form = n.Owner.GetComponent<BaseUIForm>();
        }
    }

    protected override void EveryFrame()
    {
        if ((once && pressed) || !button.IsAlive() || !button.IsInteractable || !InFront() || !AnyWentDown())
        {
            return;
        }

        pressed = true;
        button.Click();
    }

    private bool AnyWentDown()
    {
        foreach (var k in keys)
        {
            if (Input.KeyWentDown(k))
            {
                return true;
            }
        }

        return false;
    }

    private bool InFront()
    {
        var forms = UIManager.GetInstance().UIForms;
        return form is null ? forms.Count == 0 : forms.Count > 0 && forms[^1] == form;
    }
}
