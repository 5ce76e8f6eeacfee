namespace Game;

/// <summary>A grid cell (row, column) a point of the editor may carry; nothing in the editor reads it.</summary>
public sealed class MapPoint : Component
{
    public (int Row, int Column) rc;
}
