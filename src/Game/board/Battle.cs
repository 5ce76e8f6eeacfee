using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The puzzle board of the battle scene: builds the level's points and lines, colours crossing lines,
/// swaps tapped points, runs the timer and declares the win.
/// </summary>
public class Battle : Component
{
    public const string LevelsBundle = "levels";

    public LineRenderer? lrPrefab;
    public SceneObject? pointPrefab;
    public SceneObject? winFormPrefab;
    public Material? normalLineMat;
    public Material? intersectLineMat;
    public TextLabel? timeTxt;
    public float popWinDelayTime;
    public float movePointsTime;
    public int seed;

    [RuntimeOnly]
    public List<Point> points = [];

    [RuntimeOnly]
    public List<Line> lines = [];

    [RuntimeOnly]
    public HashSet<Line> intersectLines = [];

    [RuntimeOnly]
    public Dictionary<Line, LineRenderer> lrDic = [];

    [RuntimeOnly]
    public Point? ctrlPoint;

    [RuntimeOnly]
    public MessageNode? messageNode;

    [RuntimeOnly]
    public bool timeStart;

    [RuntimeOnly]
    public bool gameEnd;

    [RuntimeOnly]
    public bool moving;

    private readonly BoardCrossings crossings = new();
    private readonly LineEnds lineEnds = new();

    public Battle()
    {
        popWinDelayTime = 1;
        movePointsTime = 1;
        seed = 123;
    }

    /// <summary>Raised as a swap's points start to move, with the two points.</summary>
    public event Action<Point, Point>? SwapStarted;

    /// <summary>Raised when a swap's points have arrived, after the crossings are known and the win is tested.</summary>
    public event Action? SwapEnded;

    /// <summary>Why the level could not be built, or null when the board stands.</summary>
    public string? BuildError { get; private set; }

    /// <summary>The timer's text: seconds with two decimals and a decimal point in every language.</summary>
    public static string FormatTime(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Loads the current level and places its points at their shuffled starting positions.</summary>
    public void CreatePoints()
    {
        var number = GameManager.GetInstance().CurrentLevel;
        var text = EndlessMode.Chosen?.Text;
        if (text is null)
        {
            var name = number.ToString(CultureInfo.InvariantCulture);
            var asset = AssetBoundleManager.GetInstance().LoadAsset<TextAsset>(LevelsBundle, name, false);
            if (!asset.IsAlive())
            {
                Fail(number, $"its text could not be loaded from the \"{LevelsBundle}\" bundle");
                return;
            }

            text = asset.Text;
        }

        var layout = LevelLayout.Read(text, CultureInfo.CurrentCulture, out var error);
        if (layout is null)
        {
            Fail(number, error!);
            return;
        }

        var missing = MissingParts();
        if (missing is not null || pointPrefab is null)
        {
            Fail(number, missing!);
            return;
        }

        var made = new Node[layout.Endpoints.Count];
        var positions = new List<Vector3>(made.Length);
        for (var i = 0; i < made.Length; i++)
        {
            var clone = SceneObject.Clone(pointPrefab, Node, keepWorldPlacement: true);
            var e = layout.Endpoints[i];
            clone.Node.Position = new Vector3(e.X, e.Y, 0);
            positions.Add(clone.Node.Position);
            points.Add(clone.GetComponent<Point>()!);
            made[i] = clone.Node;
        }

        foreach (var (start, end) in layout.Segments)
        {
            lines.Add(new Line(made[start], made[end]));
        }

        BoardGeometry.Shuffle(positions, seed);
        for (var i = 0; i < points.Count; i++)
        {
            points[i].Node.Position = positions[i];
        }
    }

    /// <summary>Swaps the places of two points with a tween; the lines follow while they move.</summary>
    public void ExchangePoints(Point a, Point b)
    {
        var posA = a.Node.Position;
        var posB = b.Node.Position;
        Tweens.MoveTo(a.Node, posB, movePointsTime);
        Tweens.MoveTo(b.Node, posA, movePointsTime).OnComplete(() =>
        {
            moving = false;
            CalculateLines();
            UpdateLines();
            CheckWin();
            SwapEnded?.Invoke();
        });
        SwapStarted?.Invoke(a, b);
    }

    /// <summary>After a swap: with no crossing left the level is solved, the points lock and the win form follows.</summary>
    public void CheckWin()
    {
        if (intersectLines.Count > 0)
        {
            return;
        }

        gameEnd = true;
        foreach (var p in points)
        {
            p.SetButtonUneabled();
        }

        CallLater(nameof(PopWin), popWinDelayTime);
    }

    /// <summary>Scheduled by name after the solving swap.</summary>
    public void PopWin()
    {
        // The canvas follows the camera, which frames the drawing away from the world's origin; kept at its world
        // place the form would sit off the canvas's centre by as much, so it takes its template's place instead.
        var form = UIManager.GetInstance().PopForm(winFormPrefab);
        if (form?.Owner.Rect is { } rect && winFormPrefab?.Rect is { } authored)
        {
            rect.AnchoredPosition3D = authored.AnchoredPosition3D;
        }
    }

    /// <summary>Points each line's renderer at its two points and gives it the crossing or the normal material.</summary>
    public void UpdateLines()
    {
        lineEnds.Read(lines);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!lrDic.TryGetValue(line, out var lr) || !lr.IsAlive())
            {
                continue;
            }

            lr.PositionCount = 2;
            lr.SetPosition(0, lineEnds.Start(i));
            lr.SetPosition(1, lineEnds.End(i));
            var mat = intersectLines.Contains(line) ? intersectLineMat : normalLineMat;
            if (lr.material != mat)
            {
                lr.material = mat;
            }
        }
    }

    protected override void BeforeFirstFrame()
    {
        GameManager.GameTimer = 0;
        messageNode = Owner.AddComponent<MessageNode>();
        messageNode.AddMessageListener(Point.CTRL_POINT_EVENT, OnPointEvent);
        CreatePoints();
        if (BuildError is not null)
        {
            return;
        }

        CreateLines();
        CalculateLines();
        UpdateLines();
        StartRoutine(FollowMovingPoints());
    }

    /// <summary>
    /// While points move the lines are recomputed at the end of every frame, after the tweens have moved the
    /// points: done in the frame step, before the tweens, each drawn frame showed the lines a frame behind.
    /// </summary>
    private IEnumerator FollowMovingPoints()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (moving)
            {
                CalculateLines();
                UpdateLines();
            }
        }
    }

    protected override void EveryFrame()
    {
        if (!timeStart || gameEnd || UIManager.GetInstance().HasPopForm())
        {
            return;
        }

        GameManager.GameTimer += Time.DeltaTime;
        if (timeTxt.IsAlive())
        {
            timeTxt.text = FormatTime(GameManager.GameTimer);
        }
    }

    private void OnPointEvent(object? data)
    {
        if (moving || data is not Point p || !p.IsAlive() || BuildError is not null)
        {
            return;
        }

        timeStart = true;
        if (ctrlPoint is null)
        {
            ctrlPoint = p;
            p.Selected(true);
            return;
        }

        if (p != ctrlPoint)
        {
            moving = true;
            ExchangePoints(ctrlPoint, p);
        }

        ctrlPoint.Selected(false);
        ctrlPoint = null;
    }

    private void CreateLines()
    {
        // Checked with the other templates before any point was made.
        if (!lrPrefab.IsAlive())
        {
            return;
        }

        foreach (var line in lines)
        {
            lrDic[line] = SceneObject.Clone(lrPrefab);
        }
    }

    /// <summary>What the board lacks to build and draw a level, or null when everything is set.</summary>
    private string? MissingParts()
    {
        var missing = new List<string>();
        if (!pointPrefab.IsAlive() || pointPrefab.GetComponent<Point>() is null)
        {
            missing.Add("point template with a Point component");
        }

        if (!lrPrefab.IsAlive())
        {
            missing.Add("line template");
        }

        if (!normalLineMat.IsAlive())
        {
            missing.Add("normal line material");
        }

        if (!intersectLineMat.IsAlive())
        {
            missing.Add("crossing line material");
        }

        return missing.Count == 0 ? null : "the board has no " + string.Join(", no ", missing);
    }

    /// <summary>
    /// A level that cannot be built leaves an empty board: one error names the level, and the player goes
    /// back to the screen before, or, when there is none, reads the error in place of the timer.
    /// </summary>
    private void Fail(int level, string reason)
    {
        BuildError = $"Level {level} cannot be played: {reason}.";
        Log.Error(BuildError);
        var previous = SceneLoader.PreviousSceneName;
        if (previous is not null && previous != SceneLoader.CurrentSceneName)
        {
            UIManager.GetInstance().LoadScene(previous);
        }
        else if (timeTxt.IsAlive())
        {
            // A sentence rather than a number: smaller type and room for a few lines below the label's top.
            timeTxt.text = BuildError;
            timeTxt.fontSize = MathF.Min(timeTxt.fontSize, 30f);
            if (timeTxt.Node is UIRect rect)
            {
                rect.SizeDelta = rect.SizeDelta with { Y = MathF.Max(rect.SizeDelta.Y, 300f) };
            }
        }
    }

    /// <summary>Whether segment l1 crosses segment l2; see <see cref="BoardGeometry.CheckIntersect"/>.</summary>
    public static bool CheckIntersect(Vector2 l1Start, Vector2 l1End, Vector2 l2Start, Vector2 l2End) =>
        BoardGeometry.CheckIntersect(l1Start, l1End, l2Start, l2End);

    /// <summary>True when the segments share exactly one endpoint; see <see cref="BoardGeometry.HaveOnePointEqual"/>.</summary>
    public static bool HaveOnePointEqual(in Vector2 l1Start, in Vector2 l1End, in Vector2 l2Start, in Vector2 l2End) =>
        BoardGeometry.HaveOnePointEqual(in l1Start, in l1End, in l2Start, in l2End);

    /// <summary>Rebuilds <see cref="intersectLines"/>: every line that crosses at least one other line.</summary>
    public void CalculateLines()
    {
        var n = lines.Count;
        var starts = crossings.Starts(n);
        var ends = crossings.Ends(n);

        // World positions are read once per pass rather than once per pair.
        lineEnds.Read(lines);
        for (var i = 0; i < n; i++)
        {
            var s = lineEnds.Start(i);
            var e = lineEnds.End(i);
            starts[i] = new Vector2(s.X, s.Y);
            ends[i] = new Vector2(e.X, e.Y);
        }

        var changed = crossings.Mark(n);

        // Refilled, in line order, only when it no longer holds exactly the marked lines: a mark changed, a line
        // was replaced, or code outside edited the set, even keeping its count. The check is a lookup per
        // crossing line, cheaper than clearing and refilling every frame.
        if (!changed && HoldsMarkedLines())
        {
            return;
        }

        intersectLines.Clear();
        var marks = crossings.Crossing;
        for (var i = 0; i < n; i++)
        {
            if (marks[i])
            {
                intersectLines.Add(lines[i]);
            }
        }
    }

    private bool HoldsMarkedLines()
    {
        var marks = crossings.Crossing;
        var marked = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (marks[i])
            {
                if (!intersectLines.Contains(lines[i]))
                {
                    return false;
                }

                marked++;
            }
        }

        // Every marked line is in; with as many members as marks, nothing else is.
        return intersectLines.Count == marked;
    }
}
