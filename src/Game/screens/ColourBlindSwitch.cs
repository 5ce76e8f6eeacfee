namespace Game;

/// <summary>
/// The settings pop-up's switch for colour-blind lines; saved with the records at once, and an open board
/// redraws its lines as soon as it changes.
/// </summary>
public class ColourBlindSwitch : Component
{
    public LocalizedText? label;

    /// <summary>Bound to the switch's button.</summary>
    public void Toggle()
    {
        var records = PlayerRecords.GetInstance();
        records.SetColourBlind(!records.Book.ColourBlind);
        Show();
    }

    protected override void BeforeFirstFrame() => Show();

    private void Show()
    {
        if (label.IsAlive())
        {
            label.SetKey(PlayerRecords.GetInstance().Book.ColourBlind ? "settings.colourBlindOn" : "settings.colourBlindOff");
        }
    }
}
