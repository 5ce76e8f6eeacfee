namespace Game;

/// <summary>
/// Escape goes back one step: it closes the top pop-up form, or leaves for <see cref="backSceneName"/>,
/// or, with no scene to go back to, quits the game.
/// </summary>
public class BackKey : Component
{
    public string backSceneName = "";

    protected override void EveryFrame()
    {
        if (Input.KeyWentDown(Key.Escape))
        {
            Back();
        }
    }

    public void Back()
    {
        var forms = UIManager.GetInstance();
        if (forms.UIForms.Count > 0)
        {
            var top = forms.UIForms[^1];

            // The win form has nothing to return to: backing out of it is its menu button.
            if (top is WinForm win)
            {
                win.ToMenu();
            }
            else
            {
                forms.CloseForm(top);
            }

            return;
        }

        if (string.IsNullOrEmpty(backSceneName))
        {
            Application.Quit();
        }
        else
        {
            forms.LoadScene(backSceneName);
        }
    }
}
