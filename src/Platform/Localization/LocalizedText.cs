namespace Knotless.Platform;

/// <summary>
/// Shows the text of <see cref="key"/> in the current language on the text label beside it, and follows
/// every change of language while enabled.
/// </summary>
public sealed class LocalizedText : Component
{
    public string key = "";

    private object?[] arguments = [];

    /// <summary>Fills the places of the text ({0}, {1}…) and shows it again.</summary>
    public void SetArguments(params object?[] values)
    {
        arguments = values;
        Refresh();
    }

    /// <summary>Shows another key's text (a label whose meaning changes with the state it reports).</summary>
    public void SetKey(string newKey, params object?[] values)
    {
        key = newKey;
        SetArguments(values);
    }

    public void Refresh()
    {
        var label = GetComponent<TextLabel>();
        if (label is null || string.IsNullOrEmpty(key))
        {
            return;
        }

        label.text = Localization.Format(key, arguments);
    }

    protected override void WhenCreated()
    {
        if (GetComponent<TextLabel>() is null)
        {
            Log.Error($"LocalizedText on '{Owner.Name}' needs a text label beside it.");
        }
    }

    protected override void WhenEnabled()
    {
        Localization.Register(this);
        Refresh();
    }

    protected override void WhenDisabled() => Localization.Unregister(this);
}
