using System.Numerics;

namespace Knotless.Game.Tests.editor;

/// <summary>The real editor scene run headless, saving into a temporary folder, with the pointer driven as a designer's mouse.</summary>
internal sealed class EditorScene : IDisposable
{
    public EditorScene()
    {
        World = new TestWorld();
        AppInfo.LevelsPath = Path.Combine(World.TempFolder, "levels");
        World.LoadScene("LevelEditor");
        World.Step();
        Editor = SceneObject.RootObjects.Select(o => o.GetComponent<MapEditor>()).OfType<MapEditor>().Single();
    }

    public TestWorld World { get; }

    public MapEditor Editor { get; }

    public static string LevelsFolder => AppInfo.LevelsPath;

    public string Status => SceneObject.RootObjects.Select(o => o.GetComponentInChildren<EditorStatus>()).OfType<EditorStatus>().Single().Text;

    public static Vector2 ScreenOf(SceneObject point)
    {
        var s = Camera.Main!.WorldToScreenPoint(point.Node.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A spot of the drawing area far from every point.</summary>
    public static Vector2 EmptySpot => ScreenOfWorld(new Vector3(2.6f, 4.6f, 0));

    public static Vector2 ScreenOfWorld(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Drag(SceneObject from, SceneObject to) => World.DragFromTo(ScreenOf(from), ScreenOf(to));

    public void Drag(SceneObject from, Vector2 toScreen) => World.DragFromTo(ScreenOf(from), toScreen);

    /// <summary>Clicks the UI element named <paramref name="name"/> where it is drawn.</summary>
    public void Click(string name)
    {
        var c = Find(name).Rect!.ScreenRect.Center;
        World.ClickAt(c.X, c.Y);
    }

    /// <summary>Types into the input field named <paramref name="name"/> in place of its text and ends the edit with Enter.</summary>
    public void TypeInto(string name, string text)
    {
        var field = Find(name).GetComponent<InputField>()!;
        Click(name);
        field.Text = "";
        World.Type(text);
        World.PressKey(Key.Enter);
    }

    public static SceneObject Find(string name)
    {
        foreach (var root in SceneObject.RootObjects)
        {
            if (Search(root) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"no object named {name}");

        SceneObject? Search(SceneObject o) =>
            o.Name == name ? o : o.Node.Children.Select(c => Search(c.Owner)).FirstOrDefault(f => f is not null);
    }

    /// <summary>A group of points placed by hand, registered as the generators register theirs.</summary>
    public List<SceneObject> Points(params (float X, float Y)[] at)
    {
        var list = at.Select((p, i) => Editor.CreatePoint(new Vector2(p.X, p.Y), "t_" + i)).ToList();
        Editor.CreateMapBtn(Editor.rectangles, Editor.rectangleBtns, Editor.rectangleRt, list);
        World.Step();
        return list;
    }

    public void Save()
    {
        Editor.Save();
        World.Step();
    }

    public string? SavedText(int level)
    {
        var path = Path.Combine(LevelsFolder, level + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public void Dispose() => World.Dispose();
}
