namespace Game;

/// <summary>A row of the records list: one shipped level's best time, fewest swaps and par, or a dash while unsolved.</summary>
public sealed class RecordRow : CustomScrollItem
{
    public LocalizedText? label;

    /// <summary>Solved levels read bright and unsolved ones muted, so a player scanning the list finds their records.</summary>
    public Color solvedColor = Color.FromBytes(0xF5, 0xF5, 0xF0);
    public Color unsolvedColor = Color.FromBytes(0x9A, 0xA3, 0xB5);

    private TextLabel? text;

    /// <summary>The level shown now, or 0 before the list has given a slot.</summary>
    public int Level { get; private set; }

    public override void RefreshItem(int index)
    {
        Level = index + 1;
        if (!label.IsAlive())
        {
            return;
        }

        text ??= label.GetComponent<TextLabel>();
        var record = PlayerRecords.GetInstance().Book.For(Level);
        if (record is not null)
        {
            label.SetKey("records.row", Level, Battle.FormatTime(record.BestTime), record.FewestSwaps, record.Par);
        }
        else
        {
            label.SetKey("records.unsolved", Level);
        }

        if (text is not null)
        {
            text.color = record is not null ? solvedColor : unsolvedColor;
        }
    }
}
