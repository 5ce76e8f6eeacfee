namespace TOOLS;

/// <summary>Closes <see cref="form"/> (with its out-animation) when the button beside it is clicked.</summary>
public class CloseFormButton : Component
{
    public BaseUIForm? form;

    protected override void WhenCreated()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"CloseFormButton on '{Owner.Name}' needs a button beside it.");
            return;
        }

        button.onClick.AddListener(CloseForm);
    }

    /// <summary>Closes the form directly, not through the manager, so it stays registered until it is destroyed.</summary>
    public void CloseForm()
    {
        if (IsNone(form))
        {
            Log.Warning("Form is null");
            return;
        }

        form.Close();
    }
}
