namespace Game;

/// <summary>
/// Switches to <see cref="language"/> when the button beside it is clicked, through the kept language
/// manager, so forms that cannot reference the cover's manager (the settings pop-up) offer the switch too.
/// </summary>
public class LanguageButton : Component
{
    public string language = "";

    protected override void WhenCreated()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"LanguageButton on '{Owner.Name}' needs a button beside it.");
            return;
        }

        button.onClick.AddListener(Switch);
    }

    public void Switch()
    {
        if (I18nManager.GetInstance() is { } manager)
        {
            manager.SetLanguage(language);
        }
        else if (Localization.SetCurrentLanguage(language))
        {
            LanguageChoice.Save(language);
        }
    }
}
