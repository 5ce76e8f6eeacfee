namespace Game;

/// <summary>Lets controls switch the language by name through the scene's localization component.</summary>
public class I18nManager : Component
{
    private static I18nManager? instance;

    public Localization? localization;

    /// <summary>The last created manager, or null; never creates one.</summary>
    public static I18nManager? GetInstance() => instance.IsAlive() ? instance : null;

    /// <summary>Bound to the language buttons; the pick is remembered for the next start.</summary>
    public void SetLanguage(string l)
    {
        if (localization.IsAlive())
        {
            localization.SetLanguage(l);
        }
        else
        {
            Localization.SetCurrentLanguage(l);
        }

        if (Localization.CurrentLanguage == l)
        {
            LanguageChoice.Save(l);
        }
    }

    protected override void WhenCreated()
    {
        // Each visit of the cover makes a new kept manager; the one it replaces would otherwise pile up.
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(instance.Owner);
        }

        instance = this;
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void WhenDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
