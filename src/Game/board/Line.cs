namespace Game;

/// <summary>A segment of the board between two point nodes. Whether it crosses is kept by the board, not here.</summary>
public sealed class Line
{
    public Node lstart;
    public Node lend;

    public Line(Node lstart, Node lend)
    {
        this.lstart = lstart;
        this.lend = lend;
    }
}
