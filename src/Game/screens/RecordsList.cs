namespace Game;

/// <summary>Bound to the records list's init event: one slot per shipped level, known only once the game has loaded.</summary>
public sealed class RecordsList : Component
{
    public void Fill(CustomScrollView view)
    {
        var levels = GameManager.GetInstance().MaxLevel;
        view.SetTotalItemCount(levels);

        // A list with fewer slots than rows to recycle builds nothing at all; a game of a few levels needs no more rows than levels.
        if (levels >= 1 && levels < view.loopItemPrefabs.Count)
        {
            view.loopItemPrefabs.RemoveRange(levels, view.loopItemPrefabs.Count - levels);
        }
    }
}
