namespace Game;

/// <summary>Bound to the records list's init event: one slot per shipped level, known only once the game has loaded.</summary>
public sealed class RecordsList : Component
{
    public void Fill(CustomScrollView view) => view.SetTotalItemCount(GameManager.GetInstance().MaxLevel);
}
