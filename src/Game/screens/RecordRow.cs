namespace Game;

/// <summary>A row of the records list: one shipped level's best time, fewest swaps and par, or a dash while unsolved.</summary>
public sealed class RecordRow : CustomScrollItem
{
    public LocalizedText? label;

    /// <summary>The level shown now, or 0 before the list has given a slot.</summary>
    public int Level { get; private set; }

    public override void RefreshItem(int index)
    {
        Level = index + 1;
        if (!label.IsAlive())
        {
            return;
        }

        if (PlayerRecords.GetInstance().Book.For(Level) is { } record)
        {
            label.SetKey("records.row", Level, Battle.FormatTime(record.BestTime), record.FewestSwaps, record.Par);
        }
        else
        {
            label.SetKey("records.unsolved", Level);
        }
    }
}
