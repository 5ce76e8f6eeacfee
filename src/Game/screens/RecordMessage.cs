namespace Game;

/// <summary>
/// On the win form: what the solve did to the level's records (first solve, a new best time, fewer swaps,
/// or neither) with the best results and par. Empty for endless levels, which keep no records.
/// </summary>
public class RecordMessage : Component
{
    public LocalizedText? label;

    protected override void BeforeFirstFrame()
    {
        label ??= GetComponent<LocalizedText>();
        var outcome = PlayerRecords.GetInstance().LastOutcome;
        if (!label.IsAlive())
        {
            return;
        }

        if (outcome is null || outcome.Level != GameManager.GetInstance().CurrentLevel || EndlessMode.Chosen is not null)
        {
            label.Owner.SetActive(false);
            return;
        }

        label.SetKey(outcome.MessageKey, Battle.FormatTime(outcome.Now.BestTime), outcome.Now.FewestSwaps, outcome.Now.Par);
    }
}
