namespace Game;

/// <summary>One endpoint of a level segment, in world units of the battle scene.</summary>
public struct PointVector
{
    public float x;
    public float y;

    public PointVector(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => $"({x}, {y})";
}
