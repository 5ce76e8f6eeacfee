using System.Numerics;

namespace Game;

/// <summary>
/// Keyboard play: the arrow keys move a visible focus to the nearest point in that direction, Space or
/// Enter taps the focused point, Z (or Ctrl+Z) undoes, H asks for a hint, R restarts and Escape goes
/// back. Keys wait while a pop-up form is open, as taps on the board do.
/// </summary>
public class BoardKeys : Component
{
    public Battle? battle;
    public BoardPlay? play;

    /// <summary>Cloned once under the board to ring the focused point.</summary>
    public SceneObject? focusMarkerPrefab;

    public string battleSceneName = "BattleScene";

    /// <summary>The scene Escape goes back to; empty leaves Escape to others.</summary>
    public string backSceneName = "";

    [RuntimeOnly]
    public int focused = -1;

    private static readonly (Key Key, Vector2 Direction)[] Arrows =
    [
        (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX), (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY),
    ];

    private readonly List<Vector2> positions = [];
    private SceneObject? marker;

    /// <summary>The ring on the focused point, once a key has shown it.</summary>
    public SceneObject? FocusMarker => marker;

    protected override void BeforeFirstFrame()
    {
        battle ??= GetComponent<Battle>();
        play ??= GetComponent<BoardPlay>();
    }

    protected override void EveryFrame()
    {
        if (battle is null || battle.BuildError is not null || battle.points.Count == 0 || UIManager.GetInstance().HasPopForm())
        {
            return;
        }

        if (Input.KeyWentDown(Key.R))
        {
            UIManager.GetInstance().LoadScene(battleSceneName);
            return;
        }

        if (Input.KeyWentDown(Key.Escape) && backSceneName.Length > 0)
        {
            UIManager.GetInstance().LoadScene(backSceneName);
            return;
        }

        if (Input.KeyWentDown(Key.Z))
        {
            play?.Undo();
        }

        if (Input.KeyWentDown(Key.H))
        {
            play?.Hint();
        }

        foreach (var (key, direction) in Arrows)
        {
            if (Input.KeyWentDown(key))
            {
                MoveFocus(direction);
            }
        }

        if ((Input.KeyWentDown(Key.Space) || Input.KeyWentDown(Key.Enter)) && !battle.gameEnd)
        {
            if (focused < 0)
            {
                MoveFocus(Vector2.Zero);
            }
            else
            {
                battle.points[focused].ClickPointButton();
            }
        }

        FollowFocus();
    }

    /// <summary>The first key shows the focus on the middle point; later ones move it.</summary>
    private void MoveFocus(Vector2 direction)
    {
        positions.Clear();
        foreach (var p in battle!.points)
        {
            positions.Add(new Vector2(p.Node.Position.X, p.Node.Position.Y));
        }

        focused = focused < 0 || direction == Vector2.Zero ? FocusMove.Central(positions) : FocusMove.Next(positions, focused, direction);
        if (!marker.IsAlive() && focusMarkerPrefab.IsAlive())
        {
            marker = SceneObject.Clone(focusMarkerPrefab, battle.Node, keepWorldPlacement: true);
        }
    }

    /// <summary>The ring stays on its point while the point moves in a swap.</summary>
    private void FollowFocus()
    {
        if (focused >= 0 && marker.IsAlive())
        {
            marker.Node.Position = battle!.points[focused].Node.Position;
        }
    }
}
