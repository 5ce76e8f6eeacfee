using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// Play beyond the board's rules: the status line (crossings left, swaps against par), undo of swaps,
/// hints, and the records of a solved level. It watches the board's swaps and never changes the rules:
/// an undo is one more animated swap, and a hint only marks two points.
/// </summary>
public class BoardPlay : Component
{
    public Battle? battle;
    public TextLabel? statusTxt;

    /// <summary>Cloned twice under the board to ring the two points of a hint.</summary>
    public SceneObject? hintMarkerPrefab;

    /// <summary>Seconds a hint stays marked, unless a swap starts first.</summary>
    public float hintShowTime = 4;

    /// <summary>Greyed out, label and all, while there is nothing to undo or the level is solved.</summary>
    public Button? undoBtn;

    /// <summary>Greyed out once the level is solved.</summary>
    public Button? hintBtn;

    /// <summary>Opacity of an unavailable button's label.</summary>
    public float unavailableLabelAlpha = 0.4f;

    [RuntimeOnly]
    public Arrangement? arrangement;

    private readonly Dictionary<Point, int> indexOf = [];
    private readonly SceneObject?[] markers = new SceneObject?[2];
    private (int A, int B)? shownHint;
    private float hintLeft;
    private bool undoing;
    private TextLabel? undoLabel;
    private TextLabel? hintLabel;

    /// <summary>The status line in the current language: crossing pairs left, swaps made and the level's par.</summary>
    public static string StatusText(int crossings, int swaps, int par) => Localization.Format("battle.status", [crossings, swaps, par]);

    /// <summary>The two points of the hint on show, or null.</summary>
    public (int A, int B)? ShownHint => shownHint;

    /// <summary>The ring on the first (0) or second (1) point of the hint, once a hint was shown.</summary>
    public SceneObject? HintMarker(int k) => markers[k];

    public bool CanUndo => arrangement is { Swaps: > 0 } && battle is { moving: false, gameEnd: false };

    public bool CanHint => arrangement is not null && battle is { moving: false, gameEnd: false };

    /// <summary>Takes back the last swap with the same animated move; bound to the undo button and Z.</summary>
    public void Undo()
    {
        if (!CanUndo || arrangement!.Undo() is not { } last)
        {
            return;
        }

        var board = battle!;
        if (board.ctrlPoint is not null)
        {
            board.ctrlPoint.Selected(false);
            board.ctrlPoint = null;
        }

        undoing = true;
        board.moving = true;
        board.ExchangePoints(board.points[last.A], board.points[last.B]);
        undoing = false;
    }

    /// <summary>
    /// Bound to the hint button and H: a hint costs a rewarded ad when one is ready and is free otherwise;
    /// closing the ad early gives none.
    /// </summary>
    public void Hint()
    {
        if (!CanHint)
        {
            return;
        }

        var ads = AdManager.GetInstance();
        if (ads.IsRewardVideoReady())
        {
            ads.ShowReward(_ => ShowHint());
        }
        else
        {
            ShowHint();
        }
    }

    /// <summary>Rings two points whose swap sends at least one of them home.</summary>
    public void ShowHint()
    {
        if (!CanHint || arrangement!.Hint() is not { } pair)
        {
            return;
        }

        shownHint = pair;
        hintLeft = hintShowTime;
        PlaceMarkers();
    }

    protected override void BeforeFirstFrame()
    {
        battle ??= GetComponent<Battle>();
        if (battle is null)
        {
            return;
        }

        battle.SwapStarted += OnSwapStarted;
        battle.SwapEnded += OnSwapEnded;
        undoLabel = undoBtn.IsAlive() ? undoBtn.Owner.GetComponentInChildren<TextLabel>() : null;
        hintLabel = hintBtn.IsAlive() ? hintBtn.Owner.GetComponentInChildren<TextLabel>() : null;
        TryBuild();
        ShowAvailability();
    }

    protected override void EveryFrame()
    {
        ShowAvailability();
        if (arrangement is null)
        {
            TryBuild();
            return;
        }

        if (shownHint is null)
        {
            return;
        }

        hintLeft -= Time.DeltaTime;
        if (hintLeft <= 0)
        {
            HideHint();
        }
    }

    protected override void WhenDestroyed()
    {
        if (battle is not null)
        {
            battle.SwapStarted -= OnSwapStarted;
            battle.SwapEnded -= OnSwapEnded;
        }
    }

    /// <summary>
    /// Reads the built board: point i is home on endpoint i, and the start put it on the endpoint that the
    /// shuffle gave it, so each point's starting place names its home.
    /// </summary>
    private void TryBuild()
    {
        if (battle is null || battle.BuildError is not null || battle.points.Count == 0 || battle.lines.Count == 0)
        {
            return;
        }

        var points = battle.points;
        var slots = StartPermutation.Of(points.Count, battle.seed);
        var homes = new Vector2[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i].Node.Position;
            homes[slots[i]] = new Vector2(p.X, p.Y);
            indexOf[points[i]] = i;
        }

        var nodeIndex = new Dictionary<Node, int>(points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            nodeIndex[points[i].Node] = i;
        }

        var segments = new List<(int, int)>(battle.lines.Count);
        foreach (var l in battle.lines)
        {
            segments.Add((nodeIndex[l.lstart], nodeIndex[l.lend]));
        }

        arrangement = new Arrangement(homes, segments, slots);
        PlayerRecords.GetInstance().ForgetLastOutcome();
        ShowStatus();
    }

    private void OnSwapStarted(Point a, Point b)
    {
        HideHint();
        if (!undoing && arrangement is not null && indexOf.TryGetValue(a, out var ia) && indexOf.TryGetValue(b, out var ib))
        {
            arrangement.Swap(ia, ib);
        }
    }

    private void OnSwapEnded()
    {
        ShowStatus();
        if (battle is { gameEnd: true } && arrangement is not null && EndlessMode.Chosen is null)
        {
            var game = GameManager.GetInstance();
            PlayerRecords.GetInstance().Submit(game.CurrentLevel, GameManager.GameTimer, arrangement.Swaps, arrangement.Par);

            // The progress is kept with the records, not a second later with the win form: a player who leaves at
            // once must find the next level open.
            game.RecordSolved(game.CurrentLevel);
        }
    }

    /// <summary>
    /// A press that would be refused shows as a greyed button. A swap in flight does not count: the button
    /// would flicker with every swap, and a press then is only ignored.
    /// </summary>
    private void ShowAvailability()
    {
        var open = battle is { gameEnd: false } && arrangement is not null;
        Show(undoBtn, undoLabel, open && arrangement!.Swaps > 0);
        Show(hintBtn, hintLabel, open);
    }

    private void Show(Button? button, TextLabel? label, bool available)
    {
        if (!button.IsAlive() || button.interactable == available)
        {
            return;
        }

        button.interactable = available;
        if (label.IsAlive())
        {
            label.color = label.color with { A = available ? 1f : unavailableLabelAlpha };
        }
    }

    private void ShowStatus()
    {
        if (arrangement is not null && statusTxt.IsAlive())
        {
            statusTxt.text = StatusText(arrangement.CrossingPairs(), arrangement.Swaps, arrangement.Par);
        }
    }

    private void PlaceMarkers()
    {
        if (shownHint is not { } pair || battle is null || !hintMarkerPrefab.IsAlive())
        {
            return;
        }

        for (var k = 0; k < 2; k++)
        {
            if (!markers[k].IsAlive())
            {
                markers[k] = SceneObject.Clone(hintMarkerPrefab, battle.Node, keepWorldPlacement: true);
            }

            var point = battle.points[k == 0 ? pair.A : pair.B];
            markers[k]!.Node.Position = point.Node.Position;
            markers[k]!.SetActive(true);
        }
    }

    private void HideHint()
    {
        shownHint = null;
        foreach (var m in markers)
        {
            if (m.IsAlive())
            {
                m.SetActive(false);
            }
        }
    }
}
