using System.Numerics;

namespace Game;

/// <summary>
/// On the editor's camera: fits the board's area (the part of the world the battle screen always shows)
/// into the space the two panels leave free, so what fits inside the frame fits on the board, at any
/// window size.
/// </summary>
public sealed class EditorView : Component
{
    public UIRect? topPanel;
    public UIRect? bottomPanel;

    /// <summary>World units the board shows across and up: its 720 × 1280 design at 128 canvas units per world unit.</summary>
    public Vector2 boardSize;

    /// <summary>World units kept free around the board's area.</summary>
    public float margin;

    public EditorView()
    {
        boardSize = new Vector2(5.625f, 10f);
        margin = 0.3f;
    }

    public void Fit()
    {
        var camera = Owner.GetComponent<Camera>();
        if (camera is null || !camera.orthographic || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        var top = topPanel is not null && topPanel.Owner.IsAlive() ? topPanel.ScreenRect.Y : Screen.Height;
        var bottom = bottomPanel is not null && bottomPanel.Owner.IsAlive() ? bottomPanel.ScreenRect.YMax : 0f;
        var freeHeight = top - bottom;
        var width = boardSize.X + (2 * margin);
        var height = boardSize.Y + (2 * margin);
        if (!(freeHeight > 0) || !(width > 0) || !(height > 0))
        {
            return;
        }

        var pixelsPerUnit = MathF.Min(Screen.Width / width, freeHeight / height);
        camera.orthographicSize = Screen.Height / (2f * pixelsPerUnit);

        // The world's origin goes to the middle of the free space.
        var originY = (top + bottom) * 0.5f;
        var p = Node.Position;
        Node.Position = new Vector3(0, ((Screen.Height * 0.5f) - originY) / pixelsPerUnit, p.Z);
    }

    protected override void BeforeFirstFrame() => Fit();

    protected override void EveryFrame() => Fit();
}
