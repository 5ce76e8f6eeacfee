using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>
/// Opens the file of the editor's level number from the folder the editor saves into, as points and
/// joined lines, so a saved level can be corrected and saved again. Opening replaces the drawing: while
/// there is one, the first press only asks for a second.
/// </summary>
public sealed class LevelOpener : Component
{
    public MapEditor? editor;
    public EditorStatus? status;

    /// <summary>Shows where levels are opened from and saved to.</summary>
    public TextLabel? folderLabel;

    /// <summary>Far beyond any drawing (some fifty thousand lines); a larger file is refused unread.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Seconds within which a second press confirms replacing the drawing.</summary>
    public float confirmSeconds;

    private double confirmUntil = double.NegativeInfinity;
    private int confirmLevel;

    public LevelOpener()
    {
        confirmSeconds = 4f;
    }

    /// <summary>Opens level <see cref="MapEditor.lvIndex"/>; true when it was opened.</summary>
    public bool Open()
    {
        if (!editor.IsAlive())
        {
            return false;
        }

        var number = editor.lvIndex;
        if (editor.HasDrawing && (Time.SinceStartPrecise > confirmUntil || confirmLevel != number))
        {
            confirmUntil = Time.SinceStartPrecise + confirmSeconds;
            confirmLevel = number;
            Report($"Opening level {number} replaces the drawing. Press Open again to open it.", EditorStatusKind.Refused);
            return false;
        }

        confirmUntil = double.NegativeInfinity;
        var path = Path.Combine(AppInfo.LevelsPath, number.ToString(CultureInfo.InvariantCulture) + ".json");
        string text;
        try
        {
            // Bounded, and only an ordinary file: a pipe of that name would wait for a writer and freeze the editor.
            if (ProgressFile.ReadText(path, MaxBytes, out var refusal) is not { } read)
            {
                Report($"Level {number} could not be read: {path}: {refusal}.", EditorStatusKind.Failed);
                return false;
            }

            text = read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var missing = ex is FileNotFoundException or DirectoryNotFoundException;
            Report(missing ? $"There is no level {number} to open: {path} does not exist." : $"Level {number} could not be read: {ex.Message}",
                missing ? EditorStatusKind.Refused : EditorStatusKind.Failed);
            return false;
        }

        var layout = LevelLayout.Read(text, CultureInfo.InvariantCulture, out var error);
        if (layout is null)
        {
            var message = $"Level {number} cannot be opened: {error}.";
            Log.Error(message);
            Report(message, EditorStatusKind.Failed);
            return false;
        }

        editor.ClearAll();
        var points = new SceneObject[layout.Endpoints.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = editor.CreatePoint(layout.Endpoints[i], $"lp_{number}_{i}");
            editor.openedPoints.Add(points[i]);
        }

        foreach (var (start, end) in layout.Segments)
        {
            editor.AddJoinedLine(points[start], points[end]);
        }

        var skipped = layout.SkippedSegments > 0 ? $" {layout.SkippedSegments} segments without exactly two points were left out." : "";
        Report($"Opened level {number}: {points.Length} points, {layout.Segments.Count} lines.{skipped}", EditorStatusKind.Done);
        return true;
    }

    protected override void BeforeFirstFrame()
    {
        if (folderLabel.IsAlive())
        {
            folderLabel.text = "Levels folder: " + Path.GetFullPath(AppInfo.LevelsPath);
        }
    }

    private void Report(string message, EditorStatusKind kind)
    {
        if (status.IsAlive())
        {
            status.Show(message, kind);
        }
    }
}
