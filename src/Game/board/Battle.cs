using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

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

    // Reused by every crossing pass so the per-frame work allocates nothing.
    private Vector2[] starts = [];
    private Vector2[] ends = [];
    private bool[] crossing = [];

    public Battle()
    {
        popWinDelayTime = 1;
        movePointsTime = 1;
        seed = 123;
    }

    /// <summary>Why the level could not be built, or null when the board stands.</summary>
    public string? BuildError { get; private set; }

    /// <summary>The timer's text: seconds with two decimals and a decimal point in every language.</summary>
    public static string FormatTime(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads and checks the level text before anything is built, so a bad level leaves no half-built board.
    /// Returns null with <paramref name="error"/> set when the level cannot be played.
    /// </summary>
    public static LevelLayout? ReadLevel(string? text, CultureInfo culture, out string? error)
    {
        if (text is null)
        {
            error = $"its text could not be loaded from the \"{LevelsBundle}\" bundle";
            return null;
        }

        Level? level;
        try
        {
            level = Level.FromJson(text);
        }
        catch (JsonException ex)
        {
            error = $"its text is not a level file ({ex.Message})";
            return null;
        }

        if (level?.points is null)
        {
            error = "its text has no \"points\"";
            return null;
        }

        var layout = LevelLayout.From(level, culture);
        if (layout.Segments.Count == 0)
        {
            error = "it has no segment of two points";
            return null;
        }

        foreach (var p in layout.Endpoints)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                error = "a coordinate is out of range";
                return null;
            }
        }

        error = null;
        return layout;
    }

    /// <summary>Loads the current level and places its points at their shuffled starting positions.</summary>
    public void CreatePoints()
    {
        var number = GameManager.GetInstance().CurrentLevel;
        var name = number.ToString(CultureInfo.InvariantCulture);
        var asset = AssetBoundleManager.GetInstance().LoadAsset<TextAsset>(LevelsBundle, name, false);
        var layout = ReadLevel(asset.IsAlive() ? asset.Text : null, CultureInfo.CurrentCulture, out var error);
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

        Shuffle(positions, seed);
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
        });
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
    public void PopWin() => UIManager.GetInstance().PopForm(winFormPrefab);

    /// <summary>Points each line's renderer at its two points and gives it the crossing or the normal material.</summary>
    public void UpdateLines()
    {
        foreach (var line in lines)
        {
            if (!lrDic.TryGetValue(line, out var lr) || !lr.IsAlive())
            {
                continue;
            }

            lr.PositionCount = 2;
            lr.SetPosition(0, line.lstart.Position);
            lr.SetPosition(1, line.lend.Position);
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
    }

    protected override void EveryFrame()
    {
        if (moving)
        {
            CalculateLines();
            UpdateLines();
        }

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

    /// <summary>
    /// Whether segment l1 crosses segment l2. Sharing exactly one endpoint is not a crossing; an endpoint
    /// on the inside of the other segment is; collinear segments cross when they overlap over a length.
    /// </summary>
    public static bool CheckIntersect(Vector2 l1Start, Vector2 l1End, Vector2 l2Start, Vector2 l2End)
    {
        var d1 = l1End - l1Start;
        var d2 = l2End - l2Start;
        var d3 = l2Start - l1Start;
        var denom = (d1.X * d2.Y) - (d1.Y * d2.X);
        var c = (d1.Y * d3.X) - (d1.X * d3.Y);

        if (Approximately(denom, 0f))
        {
            if (!Approximately(c, 0f))
            {
                return false;
            }

            if (HaveOnePointEqual(in l1Start, in l1End, in l2Start, in l2End))
            {
                return false;
            }

            if (l1Start.X == l1End.X && l1End.X == l2Start.X && l2Start.X == l2End.X)
            {
                return Overlap(l1Start.Y, l1End.Y, l2Start.Y, l2End.Y);
            }

            var slope1 = (l1End.Y - l1Start.Y) / (l1End.X - l1Start.X);
            var slope2 = (l2End.Y - l2Start.Y) / (l2End.X - l2Start.X);

            // A zero-length segment has no slope (NaN) and so lands here: it counts as crossing.
            if (!Approximately(slope1, slope2))
            {
                return true;
            }

            return Overlap(l1Start.X, l1End.X, l2Start.X, l2End.X);
        }

        var t = ((d2.Y * d3.X) - (d2.X * d3.Y)) / denom;
        var u = c / denom;
        if (t >= 0f && t <= 1f && u >= 0f && u <= 1f)
        {
            return !HaveOnePointEqual(in l1Start, in l1End, in l2Start, in l2End);
        }

        return false;
    }

    /// <summary>True when the segments share exactly one endpoint (exact comparison); the same two endpoints do not count.</summary>
    public static bool HaveOnePointEqual(in Vector2 l1Start, in Vector2 l1End, in Vector2 l2Start, in Vector2 l2End)
    {
        if (l1Start == l2Start && l1End != l2End)
        {
            return true;
        }

        if (l1Start == l2End && l1End != l2Start)
        {
            return true;
        }

        if (l1End == l2Start && l1Start != l2End)
        {
            return true;
        }

        return l1End == l2End && l1Start != l2Start;
    }

    /// <summary>
    /// a ≈ b within a millionth of the larger magnitude, or within 8 of the smallest positive float near
    /// zero; NaN and infinities are never approximately anything.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// The text that identifies an endpoint: both coordinates with up to 7 significant digits, so values
    /// that differ only past float precision (0.1 and 0.10000001) name one point. Builds of one board use
    /// one culture, so a decimal comma ("0,5_1,25") merges exactly as a decimal point does.
    /// </summary>
    public static string EndpointKey(float x, float y, CultureInfo culture) =>
        x.ToString("G7", culture) + "_" + y.ToString("G7", culture);

    /// <summary>
    /// Reorders <paramref name="positions"/> into the level's fixed starting arrangement: a sort whose
    /// comparison ignores the positions and answers -1 or 0 from a generator seeded with <paramref name="seed"/>.
    /// </summary>
    public static void Shuffle(List<Vector3> positions, int seed)
    {
        var random = new Random(seed);
        IntroSort.Sort(CollectionsMarshal.AsSpan(positions), (_, _) => random.Next(-1, 1));
    }

    /// <summary>Rebuilds <see cref="intersectLines"/>: every line that crosses at least one other line.</summary>
    public void CalculateLines()
    {
        intersectLines.Clear();
        var n = lines.Count;
        if (starts.Length < n)
        {
            starts = new Vector2[n];
            ends = new Vector2[n];
            crossing = new bool[n];
        }

        // World positions are read once per pass rather than once per pair.
        for (var i = 0; i < n; i++)
        {
            var line = lines[i];
            var s = line.lstart.Position;
            var e = line.lend.Position;
            starts[i] = new Vector2(s.X, s.Y);
            ends[i] = new Vector2(e.X, e.Y);
        }

        MarkCrossings(starts.AsSpan(0, n), ends.AsSpan(0, n), crossing.AsSpan(0, n));
        for (var i = 0; i < n; i++)
        {
            if (crossing[i])
            {
                intersectLines.Add(lines[i]);
            }
        }
    }

    /// <summary>
    /// Sets crossing[i] for every segment i (starts[i] to ends[i]) that crosses another. Every ordered pair
    /// is tested (the test is not symmetric), except pairs already known to cross on both sides.
    /// </summary>
    public static void MarkCrossings(ReadOnlySpan<Vector2> starts, ReadOnlySpan<Vector2> ends, Span<bool> crossing)
    {
        var n = starts.Length;
        crossing[..n].Clear();
        for (var a = 0; a < n; a++)
        {
            for (var i = 0; i < n; i++)
            {
                if (i == a || (crossing[a] && crossing[i]))
                {
                    continue;
                }

                if (CheckIntersect(starts[a], ends[a], starts[i], ends[i]))
                {
                    crossing[a] = true;
                    crossing[i] = true;
                }
            }
        }
    }

    private static bool Overlap(float a1, float a2, float b1, float b2)
    {
        var max1 = MathF.Max(a1, a2);
        var min1 = MathF.Min(a1, a2);
        var max2 = MathF.Max(b1, b2);
        var min2 = MathF.Min(b1, b2);
        if (max1 <= min2)
        {
            return false;
        }

        return max2 > min1;
    }
}
