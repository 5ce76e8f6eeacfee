using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// The level editor: generates groups of points, joins points by dragging from one to another, refuses
/// drawings whose lines cross, and saves the drawing as the level file of the current level number.
/// </summary>
public sealed class MapEditor : Component
{
    public static readonly Color JoinedPointTint = new(0, 1, 0, 1);
    public static readonly Color FreePointTint = new(1, 1, 1, 1);

    public SceneObject? mapPointPrefab;
    public SceneObject? linePrefab;
    public Node? linesParent;
    public int lvIndex;
    public InputField? levelIndexInput;
    public Color intersectLineColor;
    public Color normalLineColor;
    public SceneObject? mapBtnPrefab;
    public UIRect? rectangleRt;
    public UIRect? circleRt;
    public RectanglePoints newRp;
    public CirclePoints newCp;

    /// <summary>Where the outcome of a save is shown to the designer.</summary>
    public EditorStatus? status;

    [RuntimeOnly]
    public Level? level;

    /// <summary>Every line object with its two points (start, end), or no point while it is pending; in creation order.</summary>
    [RuntimeOnly]
    public OrderedDictionary<LineRenderer, List<SceneObject>?> lineRenderers = [];

    [RuntimeOnly]
    public SceneObject? startPoint;

    [RuntimeOnly]
    public SceneObject? endPoint;

    [RuntimeOnly]
    public LineRenderer? lr;

    [RuntimeOnly]
    public bool intersected;

    [RuntimeOnly]
    public List<List<SceneObject>> rectangles = [];

    [RuntimeOnly]
    public List<MapBtn> rectangleBtns = [];

    [RuntimeOnly]
    public List<List<SceneObject>> circles = [];

    [RuntimeOnly]
    public List<MapBtn> circleBtns = [];

    /// <summary>Points of a level opened for editing; they belong to no generated group.</summary>
    [RuntimeOnly]
    public List<SceneObject> openedPoints = [];

    // Reused by every crossing check.
    private Vector2[] starts = [];
    private Vector2[] ends = [];
    private LineRenderer[] joined = [];
    private bool[] marked = [];

    public MapEditor()
    {
        lvIndex = 1;
    }

    /// <summary>Lines the last crossing check found crossing another.</summary>
    public int CrossingLineCount { get; private set; }

    /// <summary>Whether anything would be lost by clearing: a point or a line.</summary>
    public bool HasDrawing => lineRenderers.Count > 0 || rectangles.Count > 0 || circles.Count > 0 || openedPoints.Count > 0;

    /// <summary>Clones a point under the editor at (pos.x, pos.y, 0).</summary>
    public SceneObject CreatePoint(Vector2 pos, string goname)
    {
        var point = SceneObject.Clone(mapPointPrefab!, Node, keepWorldPlacement: true);
        point.Node.Position = new Vector3(pos.X, pos.Y, 0);
        point.Name = goname;
        return point;
    }

    /// <summary>Begins a drag on the point under the pointer, reusing the first pending line or making one.</summary>
    public void DoTouchStart(Vector3 pos)
    {
        var hit = PointAt(pos);
        if (hit is null || !HasLineTemplate())
        {
            return;
        }

        startPoint = hit;
        foreach (var (line, points) in lineRenderers)
        {
            if (points is null || points.Count == 0)
            {
                lr = line;
                Log.Info(line.Name);
                break;
            }
        }

        lr ??= NewLine();
    }

    /// <summary>Draws the dragged line from its start point to the pointer.</summary>
    public void DoTouchMoved(Vector3 pos)
    {
        if (!startPoint.IsAlive() || !lr.IsAlive() || ToWorld(pos) is not { } w)
        {
            return;
        }

        lr.PositionCount = 2;
        lr.SetPosition(0, startPoint.Node.Position);
        lr.SetPosition(1, new Vector3(w.X, w.Y, 0));
    }

    /// <summary>Joins the drag's line to the point under the pointer, or hides it when the drag ends over nothing.</summary>
    public void DoTouchEnd(Vector3 pos)
    {
        if (startPoint.IsAlive() && PointAt(pos) is { } hit)
        {
            endPoint = hit;
            if (endPoint != startPoint && lr.IsAlive())
            {
                Join(lr, startPoint, endPoint);
            }

            EndDrag();
            return;
        }

        if (lr.IsAlive())
        {
            lr.PositionCount = 0;
        }

        EndDrag();
    }

    /// <summary>A joined line between two existing points, as a drag from <paramref name="from"/> to <paramref name="to"/> makes it.</summary>
    public LineRenderer AddJoinedLine(SceneObject from, SceneObject to)
    {
        var line = NewLine();
        Join(line, from, to);
        return line;
    }

    /// <summary>Gives every line the normal colour.</summary>
    public void ResetLines()
    {
        foreach (var line in lineRenderers.Keys)
        {
            SetColor(line, normalLineColor);
        }
    }

    /// <summary>Colours each joined line by whether it crosses another, with the board's own test, and sets <see cref="intersected"/> when any does.</summary>
    public void CheckIntersect()
    {
        ResetLines();
        var n = CollectJoined();
        Array.Clear(marked, 0, n);
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                if (j == i)
                {
                    continue;
                }

                if (Battle.CheckIntersect(starts[i], ends[i], starts[j], ends[j]))
                {
                    count += Mark(i) + Mark(j);
                    intersected = true;
                }
                else if (!marked[i])
                {
                    SetColor(joined[i], normalLineColor);
                }
            }
        }

        CrossingLineCount = count;
        Array.Clear(joined, 0, n);
    }

    /// <summary>Generates a square outline (or a diamond) of points from <see cref="newRp"/> as a new group.</summary>
    public void CreateRactangle()
    {
        var sl = newRp.sl;
        var n = newRp.esp;
        if (!(sl > 0) || n < 1 || !HasPointTemplate())
        {
            return;
        }

        var size = SizeText(sl);
        var list = new List<SceneObject>();
        if (n == 1)
        {
            list.Add(CreatePoint(Vector2.Zero, $"rp_{size}_0"));
        }
        else
        {
            var h = (n - 1) * 0.5f;
            var c = 0;
            for (var i = 0; i < n; i++)
            {
                Add(i - h, -h);
            }

            for (var k = 1; k < n; k++)
            {
                Add(-h, k - h);
            }

            for (var k = 1; k < n; k++)
            {
                Add(k - h, h);
            }

            for (var k = 1; k < n - 1; k++)
            {
                Add(h, k - h);
            }

            void Add(float gx, float gy)
            {
                var p = CreatePoint(new Vector2(gx * sl, gy * sl), $"rp_{size}_{c++}");
                if (newRp.obq)
                {
                    var w = p.Node.Position;
                    p.Node.Position = new Vector3((w.X + w.Y) / MathF.Sqrt(2f), (w.Y - w.X) / MathF.Sqrt(2f), w.Z);
                }

                list.Add(p);
            }
        }

        CreateMapBtn(rectangles, rectangleBtns, rectangleRt, list);
        ReportAdded("square", "Squares", rectangles, list);
    }

    /// <summary>Generates a circle of points from <see cref="newCp"/> as a new group, the first on the positive x axis, counter-clockwise.</summary>
    public void CreateCircle()
    {
        var rad = newCp.rad;
        var avg = newCp.avg;
        if (!(rad > 0) || avg < 2 || !HasPointTemplate())
        {
            return;
        }

        var size = SizeText(rad);
        var step = 360f / avg * (MathF.PI / 180f);
        var list = new List<SceneObject>(avg);
        for (var i = 0; i < avg; i++)
        {
            var angle = step * i;
            list.Add(CreatePoint(new Vector2(MathF.Cos(angle) * rad, MathF.Sin(angle) * rad), $"rp_{size}_{i}"));
        }

        CreateMapBtn(circles, circleBtns, circleRt, list);
        ReportAdded("circle", "Circles", circles, list);
    }

    /// <summary>Registers a group and gives it a numbered button under <paramref name="parent"/> that deletes it.</summary>
    public void CreateMapBtn(List<List<SceneObject>> ptContain, List<MapBtn> btnContain, UIRect? parent, List<SceneObject> pts)
    {
        var clone = mapBtnPrefab.IsAlive() ? SceneObject.Clone(mapBtnPrefab, parent, keepWorldPlacement: true) : null;
        var btn = clone?.GetComponent<MapBtn>();
        if (btn is null)
        {
            Log.Error("The editor's group button template has no MapBtn; the group cannot be listed.");
            SceneObject.Destroy(clone);
            return;
        }

        btn.SetIndex(ptContain.Count);
        btn.Node.LocalScale = Vector3.One;
        ptContain.Add(pts);
        btnContain.Add(btn);
        btn.SetClickCallback(() => DeleteGroup(ptContain, btnContain, btn));
    }

    /// <summary>Numbers the buttons by their place in the list, 0 upward.</summary>
    public void RefreshMapBtnIndex(List<MapBtn> btns)
    {
        for (var i = 0; i < btns.Count; i++)
        {
            btns[i].SetIndex(i);
        }
    }

    /// <summary>Checks the drawing and, when no line crosses another, writes it as level <see cref="lvIndex"/> at the end of the frame.</summary>
    public void Save()
    {
        intersected = false;
        level ??= new Level();
        level.points ??= [];
        level.points.Clear();
        var saved = new List<LineRenderer>();
        foreach (var (line, points) in lineRenderers)
        {
            if (points is { Count: 2 })
            {
                level.points.Add([Rounded(points[0]), Rounded(points[1])]);
                saved.Add(line);
            }
        }

        CheckIntersect();
        if (intersected)
        {
            Log.Warning("存在交叉线");
            Report($"Not saved: {CrossingLineCount} lines cross (shown in red). Move or rejoin them and save again.", EditorStatusKind.Refused);
            return;
        }

        if (level.points.Count == 0)
        {
            Log.Warning("不存在线段");
            Report("Not saved: there is no line yet. Drag from one point to another to join them.", EditorStatusKind.Refused);
            return;
        }

        if (SavedDrawingCheck.Find(level.points) is { } problem)
        {
            var names = problem.Segments.Select(i => saved[i].Name);
            foreach (var i in problem.Segments)
            {
                SetColor(saved[i], intersectLineColor);
            }

            var message = $"Level {lvIndex} not saved: {problem.Reason} ({string.Join(", ", names)}).";
            Log.Warning(message);
            Report(message, EditorStatusKind.Refused);
            return;
        }

        StartRoutine(SaveToFile());
    }

    /// <summary>Writes the collected level once the frame has ended; started by <see cref="Save"/>.</summary>
    public IEnumerator SaveToFile()
    {
        yield return Wait.EndOfFrame;

        // A second save in the same frame finds the level already written and emptied; writing it again would replace the file with an empty level.
        if (level?.points is not { Count: > 0 } points)
        {
            yield break;
        }

        var folder = AppInfo.LevelsPath;
        var number = lvIndex.ToString(CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, number + ".json");
        var t = level.ToJson();
        var added = !File.Exists(path);

        // The file is replaced whole without a question, so the level it held is copied aside first.
        var backup = LevelFileWriter.KeepBackup(path, t, DateTime.Now, out var backupError);
        var error = backupError is null ? LevelFileWriter.Write(folder, path, t) : $"the level already there could not be kept in {LevelFileWriter.BackupFolder} first ({backupError}), so it was left as it is";
        if (error is not null)
        {
            var message = $"Level {number} could not be saved to {path}: {error}";
            Log.Error(message);
            Report(message, EditorStatusKind.Failed);
            yield break;
        }

        Log.Info("Level " + number + " : " + t);
        var replaced = added ? "" : backup is null ? ", replacing the same level" : $", replacing the level that was there (kept as {backup})";
        Report($"Saved level {number} to {path}{replaced}.{LevelNumbering.Advice(folder, lvIndex, added)}", EditorStatusKind.Done);
        points.Clear();
    }

    /// <summary>Steps the level number up by one and shows it.</summary>
    public void AutoLevelIndexUp()
    {
        lvIndex++;
        if (levelIndexInput.IsAlive())
        {
            levelIndexInput.Text = lvIndex.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Takes the level number from the input field when it reads as a whole number of at least 1.</summary>
    public void EditLvCountEnd()
    {
        if (!levelIndexInput.IsAlive())
        {
            return;
        }

        if (int.TryParse(levelIndexInput.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1)
        {
            lvIndex = n;
            return;
        }

        // The field keeps what was typed, so the number Save would write over is said here.
        Report($"\"{levelIndexInput.Text.Trim()}\" is not a level number (a whole number from 1); Save still writes level {lvIndex}.", EditorStatusKind.Refused);
    }

    /// <summary>Removes every line, point and group button; the level number stays.</summary>
    public void ClearAll()
    {
        RemoveAllLines(retint: false);
        DestroyGroups(rectangles);
        DestroyGroups(circles);
        foreach (var p in openedPoints)
        {
            SceneObject.Destroy(p);
        }

        openedPoints.Clear();
        DestroyButtons(rectangleBtns);
        DestroyButtons(circleBtns);
        EndDrag();
        Report("Cleared: no point and no line is left.", EditorStatusKind.Done);
    }

    protected override void EveryFrame()
    {
        if (UIEventSystem.IsPointerOverUI())
        {
            return;
        }

        var pos = new Vector3(Input.PointerPosition, 0);
        if (Input.PointerWentDown)
        {
            DoTouchStart(pos);

            // A click quicker than a frame brings its release in the same frame; it ends the drag it began.
            if (Input.PointerWentUp)
            {
                DoTouchEnd(pos);
            }
        }
        else if (Input.PointerHeld)
        {
            DoTouchMoved(pos);
        }
        else if (Input.PointerWentUp)
        {
            DoTouchEnd(pos);
        }
    }

    private static PointVector Rounded(SceneObject point)
    {
        var p = point.Node.Position;
        return new PointVector(LevelRounding.Round(p.X), LevelRounding.Round(p.Y));
    }

    /// <summary>A shape's size as point names carry it: up to 7 significant digits, no trailing zeros.</summary>
    private static string SizeText(float size) => size.ToString("G7", CultureInfo.InvariantCulture);

    private static void SetColor(LineRenderer line, Color color)
    {
        if (line.IsAlive())
        {
            line.startColor = color;
            line.endColor = color;
        }
    }

    private static void Tint(SceneObject point, Color color)
    {
        if (point.IsAlive() && point.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.color = color;
        }
    }

    private static void DestroyGroups(List<List<SceneObject>> groups)
    {
        foreach (var group in groups)
        {
            foreach (var p in group)
            {
                SceneObject.Destroy(p);
            }
        }

        groups.Clear();
    }

    private static void DestroyButtons(List<MapBtn> buttons)
    {
        foreach (var b in buttons)
        {
            SceneObject.Destroy(b.Owner);
        }

        buttons.Clear();
    }

    private Vector2? ToWorld(Vector3 screen)
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }

        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    private SceneObject? PointAt(Vector3 screen) =>
        ToWorld(screen) is { } w && Physics2D.OverlapPoint(w) is { } hit ? hit.Owner : null;

    private LineRenderer NewLine()
    {
        var clone = SceneObject.Clone(linePrefab!, linesParent, keepWorldPlacement: true);
        clone.Name = "lr_" + lineRenderers.Count.ToString(CultureInfo.InvariantCulture);
        var line = clone.GetComponent<LineRenderer>()!;
        lineRenderers.Add(line, []);
        return line;
    }

    private void Join(LineRenderer line, SceneObject from, SceneObject to)
    {
        line.PositionCount = 2;
        line.SetPosition(0, from.Node.Position);
        line.SetPosition(1, to.Node.Position);
        if (lineRenderers[line] is not { } points)
        {
            points = [];
            lineRenderers[line] = points;
        }

        points.Clear();
        points.Add(from);
        points.Add(to);
        Tint(from, JoinedPointTint);
        Tint(to, JoinedPointTint);
    }

    private void EndDrag()
    {
        startPoint = null;
        endPoint = null;
        lr = null;
    }

    private void DeleteGroup(List<List<SceneObject>> ptContain, List<MapBtn> btnContain, MapBtn btn)
    {
        var index = btn.GetIndex();
        if ((uint)index >= (uint)ptContain.Count)
        {
            return;
        }

        var group = ptContain[index];
        RemoveAllLines(retint: true);
        foreach (var p in group)
        {
            SceneObject.Destroy(p);
        }

        ptContain.RemoveAt(index);
        btnContain.RemoveAt(index);
        SceneObject.Destroy(btn.Owner);
        RefreshMapBtnIndex(btnContain);
        var kind = ptContain == circles ? "circle" : "square";
        Report($"Deleted {kind} {index} and every line; the later groups are renumbered.", EditorStatusKind.Done);
    }

    /// <summary>Says what Add made and where its delete button went, so a click that made nothing visible still answers.</summary>
    private void ReportAdded(string kind, string row, List<List<SceneObject>> groups, List<SceneObject> added)
    {
        if (groups.Count > 0 && groups[^1] == added)
        {
            Report($"Added {kind} {groups.Count - 1} ({added.Count} points); {row} › {groups.Count - 1} deletes it.", EditorStatusKind.Done);
        }
    }

    private void RemoveAllLines(bool retint)
    {
        foreach (var (line, points) in lineRenderers)
        {
            if (retint && points is not null)
            {
                foreach (var p in points)
                {
                    Tint(p, FreePointTint);
                }
            }

            SceneObject.Destroy(line.Owner);
        }

        lineRenderers.Clear();

        // The line of a drag in progress is gone with the others.
        lr = null;
    }

    /// <summary>Fills the segment buffers with the joined lines in table order; returns how many.</summary>
    private int CollectJoined()
    {
        var n = 0;
        foreach (var (line, points) in lineRenderers)
        {
            if (points is { Count: 2 })
            {
                if (n == starts.Length)
                {
                    var size = Math.Max(16, n * 2);
                    Array.Resize(ref starts, size);
                    Array.Resize(ref ends, size);
                    Array.Resize(ref joined, size);
                    Array.Resize(ref marked, size);
                }

                var s = points[0].Node.Position;
                var e = points[1].Node.Position;
                starts[n] = new Vector2(s.X, s.Y);
                ends[n] = new Vector2(e.X, e.Y);
                joined[n] = line;
                n++;
            }
        }

        return n;
    }

    private int Mark(int i)
    {
        if (marked[i])
        {
            return 0;
        }

        SetColor(joined[i], intersectLineColor);
        marked[i] = true;
        return 1;
    }

    private bool HasLineTemplate()
    {
        if (linePrefab.IsAlive() && linePrefab.GetComponent<LineRenderer>() is not null)
        {
            return true;
        }

        Log.Error("The editor's line template has no LineRenderer; no line can be drawn.");
        return false;
    }

    private bool HasPointTemplate()
    {
        if (mapPointPrefab.IsAlive())
        {
            return true;
        }

        Log.Error("The editor has no point template; no point can be made.");
        return false;
    }

    private void Report(string message, EditorStatusKind kind)
    {
        if (status.IsAlive())
        {
            status.Show(message, kind);
        }
    }
}
