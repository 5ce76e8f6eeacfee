namespace Game;

/// <summary>
/// On the win form: what the solve did to the level's records (first solve, a new best time, fewer swaps,
/// or neither) with the best results and par; for an endless level, which keeps no records, its size and seed.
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

        // An endless level keeps no records; its size and seed, the way to play it again or share it, take their place.
        if (EndlessMode.Chosen is { } endless)
        {
            label.SetKey("battle.endless", endless.Points, endless.Seed);
            return;
        }

        if (outcome is null || outcome.Level != GameManager.GetInstance().CurrentLevel)
        {
            label.Owner.SetActive(false);
            return;
        }

        // Said where the player looks after a solve: otherwise the progress would be gone at the next start, unannounced.
        if (GameManager.GetInstance().SolveUnsaved || PlayerRecords.GetInstance().LastSaveFailed)
        {
            label.SetKey("win.unsaved");
            return;
        }

        label.SetKey(outcome.MessageKey, Battle.FormatTime(outcome.Now.BestTime), outcome.Now.FewestSwaps, outcome.Now.Par);
    }
}
