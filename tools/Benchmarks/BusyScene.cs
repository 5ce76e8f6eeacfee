/*
 * Fills a world with a fixed mix of lines, sprites and UI so that frame benchmarks have a
 * repeatable load. Build adds its objects to whichever world is running, so the engine must be
 * started first, and the caller steps the frames itself.
 */
using System.Numerics;

namespace Knotless.Benchmarks;

/// <summary>A busy board for frame benchmarks: 500 lines, 250 sprites and 50 UI elements.</summary>
public static class BusyScene
{
    /// <summary>Builds the objects in the running world.</summary>
    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Node.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 6.4f;

        var normal = new Material("normal", Color.Green);
        var crossing = new Material("crossing", Color.Red);
        // The fixed seed gives the same positions on each run. Lines and sprites draw from one
        // sequence, so changing the number of lines also moves every sprite.
        var random = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            var line = new SceneObject("lr_" + i).AddComponent<LineRenderer>();
            // Indices 0, 3, up to 498 take the crossing material: 167 lines against 333 normal
            // ones. The choice ignores whether the lines really cross.
            line.material = i % 3 == 0 ? crossing : normal;
            line.Width = 0.08f;
            // NextSingle is at least 0 and below 1, so x runs from -3 up to 3 and y from -5 up to
            // 5. A draw of 0.75 gives x 1.5 or y 2.5.
            line.positions.Add(new Vector3((random.NextSingle() * 6) - 3, (random.NextSingle() * 10) - 5, 0));
            line.positions.Add(new Vector3((random.NextSingle() * 6) - 3, (random.NextSingle() * 10) - 5, 0));
        }

        var dot = Sprite.Shape("dot", ShapeKind.Circle, Color.White, Color.Black, 4);
        for (var i = 0; i < 250; i++)
        {
            var s = new SceneObject("point_" + i).AddComponent<SpriteRenderer>();
            s.sprite = dot;
            s.sortingOrder = 1;
            s.Node.Position = new Vector3((random.NextSingle() * 6) - 3, (random.NextSingle() * 10) - 5, 0);
        }

        var canvas = new SceneObject("Canvas", uiRect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = new SceneObject("panel", uiRect: true);
        panel.Node.SetParent(canvas.Node, false);
        panel.AddComponent<Image>();
        panel.AddComponent<GridLayoutGroup>().cellSize = new Vector2(120, 60);
        var rounded = Sprite.Shape("button", ShapeKind.RoundedRectangle, Color.Blue, Color.White, 3, 12);
        // Each pass adds two elements, a button and its label, so changing the 24 changes the
        // stated total of 50.
        for (var i = 0; i < 24; i++)
        {
            var b = new SceneObject("btn_" + i, uiRect: true);
            b.Node.SetParent(panel.Node, false);
            b.AddComponent<Image>().sprite = rounded;
            b.AddComponent<Button>();
            var label = new SceneObject("label", uiRect: true);
            label.Node.SetParent(b.Node, false);
            label.AddComponent<TextLabel>().text = (i + 1).ToString();
        }

        // 1 panel + 24 buttons + 24 labels + this title = 50 UI elements.
        var title = new SceneObject("title", uiRect: true);
        // Hung on the canvas rather than the panel, so the panel's grid does not lay it out as
        // another cell.
        title.Node.SetParent(canvas.Node, false);
        title.AddComponent<TextLabel>().text = "0.00";
    }
}
