namespace Game;

/// <summary>
/// Turns a label beside the switches into a warning while saving fails (a read-only or full data folder):
/// the switches still flip, so without it the player would believe the setting kept. Once saves go through
/// again the label shows its own text and colour.
/// </summary>
public class SaveWarning : Component
{
    /// <summary>Amber, the game's colour for something that needs the player's attention.</summary>
    public static readonly Color WarningColor = Color.FromBytes(0xF2, 0xB1, 0x34);

    public LocalizedText? label;

    public string warningKey = "settings.unsaved";

    private string? ownKey;
    private Color ownColor;
    private bool? showing;

    protected override void BeforeFirstFrame()
    {
        label ??= GetComponent<LocalizedText>();
        Show();
    }

    protected override void EveryFrame() => Show();

    private void Show()
    {
        if (!label.IsAlive() || label.GetComponent<TextLabel>() is not { } text)
        {
            return;
        }

        var failing = GameManager.GetInstance().SavesFailing || PlayerRecords.GetInstance().LastSaveFailed;
        if (failing == showing)
        {
            return;
        }

        if (showing is null)
        {
            ownKey = label.key;
            ownColor = text.color;
        }

        showing = failing;
        text.color = failing ? WarningColor : ownColor;
        label.SetKey(failing ? warningKey : ownKey ?? "");
    }
}
